using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.Helpers;

/// <summary>
/// What every level gives its cars and a hand-built test scene must give them too: a "Settings" asset (km/h, no
/// cars or templates to pick from) and a ground service on a surface with the tyres' grip. Without them the
/// first car logs that both are missing.
/// </summary>
public static class TestScene
{
    public static GroundDetection Prepare()
    {
        Resources.Register("Settings", () => new Settings());
        var service = new GameObject("ground detection").AddComponent<GroundDetection>();
        service.DefaultGroundConfig = new GroundConfig { Caption = "asphalt", WheelStiffness = 1f };
        return service;
    }
}

public static class TestTrailers
{
    /// <summary>Gives a hand-built trailer the support leg every trailer has, which it otherwise reports missing.</summary>
    public static TrailerController WithSupportLeg(this TrailerController trailer)
    {
        var leg = new GameObject("Leg");
        leg.Transform.SetParent(trailer.Transform, false);
        trailer.TrailerSupportObject = leg;
        return trailer;
    }
}
