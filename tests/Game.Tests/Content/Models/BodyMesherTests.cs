using Vexa.Content.Cars;
using Vexa.Content.Models;

namespace Game.Tests.Content.Models;

/// <summary>The lofted bodies face outwards and are cut into the panels the cars need.</summary>
public class BodyMesherTests
{
    public static TheoryData<string> Bodies => new() { "compact", "coupe", "pickup" };

    static BodyShape Body(string name) => name switch
    {
        "coupe" => SportsCoupe.Body,
        "pickup" => Pickup.Body,
        _ => CompactCar.Body,
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_panel_faces_away_from_the_inside_of_the_body(string name)
    {
        var shape = Body(name);
        foreach (var (panel, draft) in BodyMesher.Build(shape))
        {
            var mesh = draft.ToMesh(panel.ToString(), Vector3.Zero);
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            int outward = 0, judged = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                var center = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // A point well inside the lower body at this station.
                float z = Math.Clamp(center.Z, shape.RearZ + 0.4f, shape.FrontZ - 0.4f);
                var inside = new Vector3(0f, shape.Bottom(z) + 0.3f * (shape.Top(z) - shape.Bottom(z)), z);
                // A wall seen edge-on from that point (the step up into an arch) cannot tell its side.
                var away = center - inside;
                float facing = Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(away));
                if (MathF.Abs(facing) < 0.1f) continue;
                judged++;
                if (facing > 0f) outward++;
            }
            Assert.True(outward >= judged * 0.98f, $"{name} {panel}: {outward} of {judged} triangles face out");
        }
    }

    [Theory]
    [InlineData("compact", 4, true)]
    [InlineData("coupe", 2, true)]
    [InlineData("pickup", 4, false)]
    public void Doors_windows_and_lids_come_out_as_their_own_panels(string name, int doors, bool trunkLid)
    {
        var panels = BodyMesher.Build(Body(name));
        Assert.Equal(doors, panels.Keys.Count(p => p.IsDoor()));
        Assert.Equal(doors, panels.Keys.Count(p => p.DoorOf() is not null));
        Assert.Equal(trunkLid, panels.ContainsKey(BodyPanel.Trunk));
        foreach (var panel in new[] { BodyPanel.Shell, BodyPanel.Hood, BodyPanel.Windshield, BodyPanel.RearWindow, BodyPanel.Underbody })
            Assert.False(panels[panel].IsEmpty, $"{name}: {panel} is empty");
    }

    [Fact]
    public void The_wheel_arches_clear_the_tyres()
    {
        foreach (var design in new[] { CompactCar.Design, SportsCoupe.Design, Pickup.Design })
        {
            var body = design.Body;
            foreach (var axle in new[] { design.Front, design.Rear })
                // The underside over the axle stands above the top of the tyre with room for the springs.
                Assert.True(body.Bottom(axle.Z) > 2f * axle.Tyre.Radius + 0.03f, $"{design.VehicleName} arch at {axle.Z}");
        }
    }
}
