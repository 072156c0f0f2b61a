using Platform.Audio;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Platform.Raylib.Audio;

/// <summary>
/// Plays the mix on the sound card through one raylib audio stream, topped up after every frame's sound update.
/// Without a sound card it stays silent and the sound logic runs on unchanged. Opens and closes the audio device
/// itself; only for the windowed host.
/// </summary>
public sealed class RaylibAudioOutput : EngineSystem
{
    const int SampleRate = 44100;
    /// <summary>Frames per stream buffer: about 46 ms, two of them queued, so frames as slow as 20 per second still
    /// keep the sound going.</summary>
    const int BufferFrames = 2048;
    const int MaxBuffersPerFrame = 2;

    readonly AudioMixer mixer = new(SampleRate);
    readonly float[] block = new float[BufferFrames * 2];
    AudioStream stream;
    bool open;

    public override int Order => AudioSystem.UpdateOrder + 10;

    public RaylibAudioOutput()
    {
        if (!RaylibApi.IsAudioDeviceReady()) RaylibApi.InitAudioDevice();
        if (!RaylibApi.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent");
            return;
        }
        RaylibApi.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RaylibApi.LoadAudioStream(SampleRate, 32, 2);
        RaylibApi.PlayAudioStream(stream);
        open = true;
    }

    public override unsafe void AfterLateUpdate()
    {
        if (!open) return;
        for (int i = 0; i < MaxBuffersPerFrame && RaylibApi.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(block);
            fixed (float* samples = block) RaylibApi.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    public override void Shutdown()
    {
        if (!open) return;
        open = false;
        RaylibApi.StopAudioStream(stream);
        RaylibApi.UnloadAudioStream(stream);
        RaylibApi.CloseAudioDevice();
    }
}
