namespace Platform;

/// <summary>
/// Game clock. <see cref="TimeScale"/> scales frame and fixed time alike; a frame longer than
/// <see cref="MaximumDeltaTime"/> counts as that long, so a hitch runs a bounded number of fixed steps.
/// Inside a fixed step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public static class Time
{
    const float DefaultFixedDeltaTime = 0.02f;
    const float DefaultMaximumDeltaTime = 1f / 3f;

    static float frameDelta;
    static float fixedAccumulator;
    static bool inFixed;
    static float fixedDeltaTime = DefaultFixedDeltaTime;
    static float timeScale = 1f;

    public static float DeltaTime => inFixed ? fixedDeltaTime : frameDelta;
    public static float UnscaledDeltaTime { get; private set; }
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 1e-4f ? value : DefaultFixedDeltaTime;
    }
    /// <summary>Game time at the start of this frame (or of this fixed step, inside one).</summary>
    public static float GameTime => inFixed ? FixedTime : FrameTime;
    public static float FrameTime { get; private set; }
    public static float FixedTime { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static float RealtimeSinceStartup => UnscaledTime;
    public static int FrameCount { get; private set; }
    static float maximumDeltaTime = DefaultMaximumDeltaTime;

    /// <summary>The longest a frame may count for; NaN, infinite, zero or negative would stop the clock and are refused.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning("Maximum delta time {0} ignored", value);
                return;
            }
            maximumDeltaTime = value;
        }
    }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("Time scale {0} ignored", value);
                return;
            }
            timeScale = value;
        }
    }

    internal static void Reset()
    {
        frameDelta = 0; fixedAccumulator = 0; inFixed = false;
        fixedDeltaTime = DefaultFixedDeltaTime; timeScale = 1f;
        UnscaledDeltaTime = 0; FrameTime = 0; FixedTime = 0; UnscaledTime = 0; FrameCount = 0;
        maximumDeltaTime = DefaultMaximumDeltaTime;
    }

    internal static void BeginFrame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        float clamped = MathF.Min(realDeltaTime, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledTime += realDeltaTime;
        frameDelta = clamped * timeScale;
        FrameTime += frameDelta;
        fixedAccumulator += frameDelta;
        FrameCount++;
    }

    /// <summary>How many fixed steps this frame owes; the physics never runs ahead of the frame clock.</summary>
    internal static int ConsumeFixedSteps()
    {
        int steps = 0;
        // A small epsilon keeps 0.02 s frames from drifting into a skipped step through float rounding.
        while (fixedAccumulator >= fixedDeltaTime - 1e-6f)
        {
            fixedAccumulator -= fixedDeltaTime;
            steps++;
        }
        if (fixedAccumulator < 0f) fixedAccumulator = 0f;
        return steps;
    }

    internal static void BeginFixedStep()
    {
        FixedTime += fixedDeltaTime;
        inFixed = true;
    }

    internal static void EndFixedStep() => inFixed = false;

    internal static void EnterFrameUpdate() => inFixed = false;
}
