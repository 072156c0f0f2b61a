namespace Platform;

/// <summary>
/// Runs the real frame and fixed-step loop without window, GPU or sound card, at a fixed frame time.
/// Tests and benchmarks drive it frame by frame. Creating one resets the runtime.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f)
    {
        Runtime.Reset();
        FrameTime = frameTime;
    }

    public void Step() => Runtime.Frame(FrameTime);

    public void Step(float frameTime) => Runtime.Frame(frameTime);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        float end = Time.FrameTime + seconds - 1e-5f;
        while (Time.FrameTime < end)
        {
            if (Time.TimeScale <= 0f) break;
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames while <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true if it ended.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Runtime.Reset();
}
