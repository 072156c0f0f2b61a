namespace Platform;

/// <summary>
/// Runs the real frame and fixed-step loop without window, GPU or sound card, at a fixed frame time.
/// Tests and benchmarks drive it frame by frame. Creating one resets the runtime.
/// </summary>
/// <remarks>
/// A test host fails on any error it was not told to expect, since a component's exception is only logged: an
/// error logged while the host lives makes the next <c>Step</c>/<c>Run*</c> call (or <see cref="Dispose"/>) throw
/// <see cref="UnexpectedErrorException"/>. A test that provokes an error on purpose says so first, for a block:
/// <c>using (host.ExpectError("is not registered")) { ... }</c>, or for the host's life by keeping the result.
/// Expected errors stay off the console, and an expectation that no error met fails too. A run that is no test
/// (the app, benchmarks) turns <see cref="FailOnUnexpectedErrors"/> off at start.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    // The runtime is one per process, so only the newest host watches the log.
    static HeadlessHost? watching;

    readonly object gate = new();
    readonly List<ExpectedError> expectations = new();
    readonly List<string> unexpected = new();
    volatile bool anyUnexpected;

    public float FrameTime { get; set; }

    /// <summary>True unless a run that is no test turns it off: an error nobody expected fails at the next step.</summary>
    public static bool FailOnUnexpectedErrors { get; set; } = true;

    public HeadlessHost(float frameTime = 1f / 60f)
    {
        Runtime.Reset();
        FrameTime = frameTime;
        watching = this;
        Log.Watcher = Watch;
    }

    public void Step() => Step(FrameTime);

    public void Step(float frameTime)
    {
        Runtime.Frame(frameTime);
        ThrowIfUnexpectedErrors();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        float end = Time.FrameTime + seconds - 1e-5f;
        while (Time.FrameTime < end)
        {
            if (Time.TimeScale <= 0f) break;
            Step(FrameTime);
        }
    }

    /// <summary>Runs frames while <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true if it ended.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(FrameTime);
        }
        return condition();
    }

    /// <summary>
    /// Lets errors whose message contains <paramref name="fragment"/> pass until the result is disposed or the
    /// host is; the result counts them, and disposing it when it counted none fails.
    /// </summary>
    public ExpectedError ExpectError(string fragment)
    {
        var expectation = new ExpectedError(this, fragment);
        lock (gate) expectations.Add(expectation);
        return expectation;
    }

    public void Dispose()
    {
        Runtime.Reset();
        if (watching == this)
        {
            watching = null;
            Log.Watcher = null;
        }
        var problems = new List<string>();
        lock (gate)
        {
            foreach (var expectation in expectations)
                if (expectation.Count == 0) problems.Add(Unmet(expectation));
            expectations.Clear();
        }
        ThrowIfUnexpectedErrors(problems);
    }

    bool Watch(Log.Entry entry)
    {
        if (entry.Level != LogLevel.Error || watching != this) return true;
        lock (gate)
        {
            for (int i = expectations.Count - 1; i >= 0; i--)
            {
                if (!entry.Message.Contains(expectations[i].Fragment, StringComparison.Ordinal)) continue;
                expectations[i].Count++;
                return false;
            }
            if (!FailOnUnexpectedErrors) return true;
            unexpected.Add(entry.Message);
            anyUnexpected = true;
        }
        return true;
    }

    void ThrowIfUnexpectedErrors(List<string>? problems = null)
    {
        if (!anyUnexpected && (problems is null || problems.Count == 0)) return;
        problems ??= new List<string>();
        lock (gate)
        {
            foreach (var error in unexpected) problems.Add("Unexpected error: " + error);
            unexpected.Clear();
            anyUnexpected = false;
        }
        throw new UnexpectedErrorException(string.Join("\n", problems));
    }

    static string Unmet(ExpectedError expectation) => $"Expected an error containing '{expectation.Fragment}'; none was logged";

    internal void End(ExpectedError expectation)
    {
        lock (gate)
        {
            if (!expectations.Remove(expectation)) return;
        }
        if (expectation.Count == 0) throw new UnexpectedErrorException(Unmet(expectation));
    }
}

/// <summary>An error a test provokes on purpose; see <see cref="HeadlessHost.ExpectError"/>.</summary>
public sealed class ExpectedError : IDisposable
{
    readonly HeadlessHost host;

    internal ExpectedError(HeadlessHost host, string fragment)
    {
        this.host = host;
        Fragment = fragment;
    }

    public string Fragment { get; }

    /// <summary>How many errors this expectation has let pass.</summary>
    public int Count { get; internal set; }

    public void Dispose() => host.End(this);
}

/// <summary>An error was logged that the test did not expect, or an expected one never came.</summary>
public sealed class UnexpectedErrorException(string message) : Exception(message);
