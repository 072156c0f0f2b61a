/*
 * Draws the road grid, the route and a set of markers twice, at two sizes, through the one method
 * Map. World X becomes map x and world Z becomes map y, both multiplied by the view's Scale, so
 * markers placed later must use the same scale to line up with the roads. Build chooses the places
 * and sizes, ties the full map to its toggle and returns the corner map's view. Bar and Dot make
 * the pieces; moving and showing the markers is left to the Minimap component.
 */
using Platform.UI;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;
using Vexa.Content.Player;

namespace Vexa.Content.Events;

/// <summary>
/// Builds the city's two maps: the round corner map turning with the car (top right; on phones at the left
/// edge, clear of the gauges and the pedals) and the full-screen map behind M. Roads are bars laid out from
/// the city's layout; the route is a thin line along its points.
/// </summary>
public static class MinimapBuilder
{
    /// <summary>
    /// Half the side of the square frame, so the corner map is 200 across before the phone scale of
    /// 0.8.
    /// </summary>
    const float CornerRadius = 100f;
    const float FullRadius = 330f;
    const int OtherMarkers = 8;
    static readonly Color RoadColor = new(0.75f, 0.78f, 0.84f, 0.55f);
    static readonly Color RouteColor = new(1f, 0.72f, 0.2f, 0.9f);
    static readonly Color OtherColor = new(1f, 0.3f, 0.25f);
    static readonly Color TargetColor = new(1f, 0.9f, 0.25f);

    /// <summary>
    /// A null route leaves the route lines out. The same list of cars is handed to both maps.
    /// </summary>
    public static Minimap Build(IReadOnlyList<Vector3>? route, List<CarController> cars)
    {
        var root = new GameObject("MapCanvas");
        UiBuilder.Canvas(root, sortingOrder: 24);
        bool phone = GameController.IsMobilePlatform;
        var anchor = phone ? new Vector2(0f, 0.5f) : UiBuilder.TopRight;
        var corner = UiBuilder.Rect("Minimap", root.Transform, anchor, phone ? new Vector2(24f, 40f) : new Vector2(-24f, -24f),
            new Vector2(CornerRadius * 2f, CornerRadius * 2f));
        if (phone) corner.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var minimap = Map(corner, CornerRadius, route, cars, turn: true);

        var full = MenuWidgets.Overlay("FullMap", root.Transform, new Color(0f, 0f, 0f, 0.55f), active: true);
        var frame = UiBuilder.Centered("Frame", full.Transform, Vector2.Zero, new Vector2(FullRadius * 2f, FullRadius * 2f));
        Map(frame, FullRadius, route, cars, turn: false);
        UiBuilder.Label(UiBuilder.Rect("Hint", full.Transform, UiBuilder.BottomCenter, new Vector2(0f, 12f), new Vector2(400f, 26f)), "M  close the map", 16, Palette.DimText);
        // The toggle sits on the canvas root, not on the panel it controls, so hiding the panel
        // does not switch the toggle off too.
        root.AddComponent<MapToggle>().FullMap = full;
        return minimap;
    }

    static Minimap Map(RectTransform frame, float radius, IReadOnlyList<Vector3>? route, List<CarController> cars, bool turn)
    {
        UiBuilder.Image(frame, HudArt.Disc((int)(radius * 2f)), Palette.Glass);
        // Needs no size of its own: it is the origin the pieces are placed around, with the
        // world's centre at its middle.
        var map = UiBuilder.Centered("Map", frame.Transform, Vector2.Zero, Vector2.Zero);
        var view = frame.GameObject.AddComponent<Minimap>();
        view.Map = map;
        view.TurnWithCar = turn;
        // The whole road grid fits inside the disc at any turn.
        view.Scale = radius * 0.95f / (CityLayout.HalfSize * MathF.Sqrt(2f));
        // A corner of the grid lies HalfSize * sqrt(2) from the centre and so lands at 95% of the
        // radius: 95 out on the corner map, 313.5 on the full one.
        float s = view.Scale;
        // At least 2 wide, so roads stay visible when the scale would make them thinner.
        float length = CityLayout.HalfSize * 2f * s, width = MathF.Max(2f, CityLayout.RoadWidth * s);
        for (int line = 0; line < CityLayout.RoadLines; line++)
        {
            // The grid is square, so one offset serves both a road along X and a road along Z.
            float at = CityLayout.RoadCenter(line) * s;
            Bar(map.Transform, "Road", new Vector2(0f, at), new Vector2(length, width), 0f, RoadColor);
            Bar(map.Transform, "Road", new Vector2(at, 0f), new Vector2(width, length), 0f, RoadColor);
        }
        // The route is a closed loop: the remainder joins the last point back to the first. An
        // empty route draws nothing.
        if (route is not null)
            for (int i = 0; i < route.Count; i++)
            {
                var a = new Vector2(route[i].X, route[i].Z) * s;
                var b = new Vector2(route[(i + 1) % route.Count].X, route[(i + 1) % route.Count].Z) * s;
                var d = b - a;
                // The extra 1.5 carries each bar 0.75 past both its points, closing the joints at
                // bends. A step of (0, 10) gives a bar 11.5 long, turned a quarter.
                Bar(map.Transform, "Route", (a + b) * 0.5f, new Vector2(d.Length() + 1.5f, 1.5f), MathF.Atan2(d.Y, d.X), RouteColor);
            }
        view.Others = new RectTransform[OtherMarkers];
        // Made up front and hidden, a fixed number per map whatever the count of cars.
        for (int i = 0; i < OtherMarkers; i++) view.Others[i] = Dot(map.Transform, "Car", 9f, OtherColor);
        view.Target = Dot(map.Transform, "Checkpoint", 12f, TargetColor);
        var player = UiBuilder.Centered("Player", map.Transform, Vector2.Zero, new Vector2(16f, 16f));
        // The arrow art points right; a quarter turn makes it point along the car.
        var icon = UiBuilder.Centered("Icon", player.Transform, Vector2.Zero, new Vector2(16f, 16f));
        icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        UiBuilder.Image(icon, HudArt.Arrow(48, pointsRight: true), Palette.LowRpm);
        view.Player = player;
        view.Cars = cars;
        return view;
    }

    /// <summary>
    /// The bar turns about its centre, which is why callers pass the midpoint of a line and not its
    /// start.
    /// </summary>
    static void Bar(Transform parent, string name, Vector2 center, Vector2 size, float angle, Color color)
    {
        var bar = UiBuilder.Centered(name, parent, center, size);
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        UiBuilder.Image(bar, null, color);
    }

    static RectTransform Dot(Transform parent, string name, float size, Color color)
    {
        var dot = UiBuilder.Centered(name, parent, Vector2.Zero, new Vector2(size, size));
        UiBuilder.Image(dot, HudArt.Disc(32), color);
        dot.GameObject.SetActive(false);
        return dot;
    }
}
