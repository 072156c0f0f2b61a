using System.Reflection;
using Platform;

[assembly: Tests.SeededRng]

namespace Tests;

/// <summary>
/// Every test starts the game's random source from the same seed. Left alone it starts from the clock and goes on
/// from wherever the tests before left it, so a test that draws from it would see other numbers on every run.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class SeededRng : Xunit.Sdk.BeforeAfterTestAttribute
{
    public const int Seed = 1;

    public override void Before(MethodInfo methodUnderTest) => Rng.InitState(Seed);
}
