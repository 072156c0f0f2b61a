namespace Platform.Audio;

/// <summary>Records the game's mix to a WAV file: what the sound card plays, or a frame-clocked mix without one.</summary>
public static class AudioRecording
{
    /// <summary>Starts recording into <paramref name="path"/> until the runtime shuts down; false if the file cannot be made.</summary>
    public static bool Start(string path)
    {
        foreach (var system in Runtime.Systems)
        {
            if (system is not IAudioDevice { Mixer: { } live }) continue;
            if (AudioCapture.Create(path, live.OutputRate) is not { } capture) return false;
            live.Capture = capture;
            return true;
        }
        if (AudioCapture.Create(path, OfflineAudioOutput.SampleRate) is not { } offline) return false;
        AudioWorld.EnsureSystem();
        Runtime.AddSystem(new OfflineAudioOutput(offline));
        return true;
    }
}
