using System.Diagnostics;

namespace Bench;

/// <summary>Cost of dispatching the per-step callbacks, and proof that a steady step allocates nothing.</summary>
public sealed class CoreBenchmark : IBenchmark
{
    public string Name => "core";

    sealed class Ticker : Behaviour
    {
        public float Accumulated;
        protected override void FixedUpdate() => Accumulated += Time.DeltaTime;
        protected override void Update() => Accumulated += Time.DeltaTime;
    }

    public void Run()
    {
        const int components = 10_000;
        using var host = new HeadlessHost(0.02f);
        for (int i = 0; i < components; i++) new GameObject("ticker").AddComponent<Ticker>();
        host.RunFrames(200);   // warm up: starts, JIT, list growth

        const int frames = 2_000;
        var (elapsed, allocated) = CountedWindow.Run(() => host.RunFrames(frames));

        // Each 0.02 s frame runs one fixed step and one update per component.
        double callsPerFrame = components * 2.0;
        Report.Figure("core.dispatch_ns_per_component_step", elapsed.TotalMilliseconds * 1e6 / (frames * callsPerFrame), "ns");
        Report.Figure("core.alloc_bytes_per_step", (double)allocated / frames, "bytes");
    }
}
