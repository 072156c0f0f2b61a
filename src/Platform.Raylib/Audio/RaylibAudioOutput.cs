using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Platform.Raylib.Audio;

/// <summary>
/// Plays the mix on the sound card through one raylib audio stream whose buffers the card's own thread fills from
/// the mixer as it needs them, so a long frame of the game leaves no gap: the voices play on with their last
/// settings. Without a sound card it says so in one line and stays silent, and the sound logic runs on unchanged.
/// Opens and closes the audio device itself; only for the windowed host.
/// </summary>
public sealed class RaylibAudioOutput : EngineSystem, IAudioDevice
{
    const int SampleRate = 44100;
    /// <summary>Frames per stream buffer, about 23 ms: the sound's delay behind the game stays short.</summary>
    const int BufferFrames = 1024;

    // The card's thread calls a static function; one device at a time.
    static AudioMixer? playing;
    readonly AudioMixer? mixer;
    AudioStream stream;

    public AudioMixer? Mixer => mixer;

    public override int Order => AudioSystem.UpdateOrder + 10;

    public unsafe RaylibAudioOutput()
    {
        if (!RaylibApi.IsAudioDeviceReady())
        {
            // Asking the library to open a card that is not there prints a page of its errors: look first.
            if (!SoundOutputLikely())
            {
                Log.Warning("No sound card or sound server found: the game runs silent");
                return;
            }
            RaylibApi.InitAudioDevice();
        }
        if (!RaylibApi.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent");
            return;
        }
        mixer = new AudioMixer(SampleRate);
        playing = mixer;
        RaylibApi.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RaylibApi.LoadAudioStream(SampleRate, 32, 2);
        RaylibApi.SetAudioStreamCallback(stream, &Fill);
        RaylibApi.PlayAudioStream(stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        if (playing is not { } mixer)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Mix(output);
        }
        catch (Exception e)
        {
            // An exception must not cross back into the library's thread: play silence for this buffer.
            output.Clear();
            Log.Error("Mixing failed: {0}", e.Message);
        }
    }

    /// <summary>
    /// On Linux, a sound server's socket or an ALSA card; elsewhere the system always has an output to try.
    /// </summary>
    static bool SoundOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        foreach (var socket in new[] { "pulse/native", "pipewire-0" })
            if (!string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, socket))) return true;
        // A sound server started without a runtime folder keeps its socket here.
        foreach (var folder in Directory.EnumerateDirectories("/tmp", "pulse-*"))
            if (File.Exists(Path.Combine(folder, "native"))) return true;
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return true;
        }
    }

    public override void Shutdown()
    {
        if (mixer is null) return;
        RaylibApi.StopAudioStream(stream);
        RaylibApi.UnloadAudioStream(stream);
        RaylibApi.CloseAudioDevice();
        playing = null;
        mixer.Capture?.Dispose();
        mixer.Capture = null;
    }
}
