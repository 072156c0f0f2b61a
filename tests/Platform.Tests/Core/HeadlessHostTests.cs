/*
 * Checks the rule the other tests lean on: a headless host turns logged errors into a thrown
 * UnexpectedErrorException unless a test said it expects them. Errors come from a component that
 * throws in Update or from Log.Error, and the host reports them at the next Step or in Dispose.
 * ExpectError opens a scope that counts matching errors and itself fails when none came.
 * Log.ToConsole and FailOnUnexpectedErrors are static, so these tests put them back when they end.
 */
namespace Platform.Tests.Core;

/// <summary>A test host fails on the errors nobody expected and lets the expected ones pass quietly.</summary>
public class HeadlessHostTests : IDisposable
{
    // The errors these tests provoke on purpose are no news on the console.
    public HeadlessHostTests() => Log.ToConsole = false;

    public void Dispose() => Log.ToConsole = true;

    sealed class Throws : Behaviour { protected override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void A_component_that_throws_fails_the_step_it_threw_in()
    {
        using var host = new HeadlessHost();
        new GameObject("bad").AddComponent<Throws>();
        var failure = Assert.Throws<UnexpectedErrorException>(host.Step);
        Assert.Contains("[bad] Throws failed: System.InvalidOperationException: boom", failure.Message);
        // Reported once: the next step is clean until the component throws again.
        Assert.Throws<UnexpectedErrorException>(host.Step);
    }

    [Fact]
    public void An_error_logged_outside_a_frame_fails_at_the_next_step_or_when_the_host_ends()
    {
        // Not in a using statement, because the last assertion needs Dispose itself to throw.
        var host = new HeadlessHost();
        Log.Error("lost save");
        Assert.Contains("lost save", Assert.Throws<UnexpectedErrorException>(host.Step).Message);
        Log.Error("lost again");
        Assert.Contains("lost again", Assert.Throws<UnexpectedErrorException>(host.Dispose).Message);
    }

    [Fact]
    public void An_expected_error_passes_counted_and_off_the_console_and_only_inside_its_scope()
    {
        var console = new StringWriter();
        var previous = Console.Error;
        Console.SetError(console);
        // Turned back on after the constructor switched it off; otherwise the captured console
        // would be empty whether or not the expected errors were held back.
        Log.ToConsole = true;
        try
        {
            using var host = new HeadlessHost();
            var bad = new GameObject("bad").AddComponent<Throws>();
            using (var expected = host.ExpectError("boom"))
            {
                host.RunFrames(3);
                Assert.Equal(3, expected.Count);
            }
            // Read before the next step, whose error is no longer expected and may be printed.
            Assert.Equal("", console.ToString());
            Assert.Throws<UnexpectedErrorException>(host.Step);
            // Stops the component from throwing again. The host is disposed as the try block is
            // left, before the console is put back.
            bad.Enabled = false;
        }
        finally { Console.SetError(previous); }
    }

    [Fact]
    public void An_expectation_that_no_error_met_fails()
    {
        using var host = new HeadlessHost();
        var scoped = host.ExpectError("never");
        host.Step();
        // The scope has reported its own failure here, so the host's Dispose at the end of the
        // test must not report it again.
        Assert.Contains("'never'", Assert.Throws<UnexpectedErrorException>(scoped.Dispose).Message);

        var second = new HeadlessHost();
        // This scope is never closed, so the host has to report the unmet expectation when it
        // ends.
        second.ExpectError("not either");
        Assert.Contains("'not either'", Assert.Throws<UnexpectedErrorException>(second.Dispose).Message);
    }

    [Fact]
    public void Warnings_and_a_run_that_is_no_test_go_on()
    {
        using var host = new HeadlessHost();
        Log.Warning("a warning is no failure");
        host.Step();
        HeadlessHost.FailOnUnexpectedErrors = false;
        try
        {
            Log.Error("logged, not thrown");
            host.Step();
        }
        finally { HeadlessHost.FailOnUnexpectedErrors = true; }
    }
}
