namespace Platform.Audio;

/// <summary>
/// Mixes by the frame clock instead of a sound card: each frame as much sound as the frame lasted, in real
/// (unscaled) time, handed to a capture. Lets a headless run, or one on a machine without a sound card, record
/// exactly what a player would have heard.
/// </summary>
public sealed class OfflineAudioOutput : EngineSystem
{
    public const int SampleRate = 44100;

    readonly AudioMixer mixer = new(SampleRate);
    readonly float[] block = new float[2 * 4096];
    double owed;

    public OfflineAudioOutput(AudioCapture capture) => mixer.Capture = capture;

    public AudioMixer Mixer => mixer;

    public override int Order => AudioSystem.UpdateOrder + 10;

    public override void AfterLateUpdate()
    {
        owed += Time.UnscaledDeltaTime * (double)SampleRate;
        int frames = (int)owed;
        owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, block.Length / 2);
            mixer.Mix(block.AsSpan(0, 2 * n));
            frames -= n;
        }
    }

    public override void Shutdown() => mixer.Capture?.Dispose();
}
