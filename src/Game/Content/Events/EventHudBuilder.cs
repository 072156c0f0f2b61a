/*
 * Creates a canvas of mostly empty texts and hands them to an EventHud component, so place, size
 * and colour are decided here and the words are filled in afterwards. Build makes the boxes, the
 * middle texts and the arrow, then calls Results for the closing card and returns the component.
 * Results fills a ResultsView in the same way, and wires its buttons to the manager, the replay
 * and the stored level choice. No state is kept between calls: each Build makes a new canvas.
 */
using Platform.UI;
using Vexa.Content.Menus;
using Vexa.Content.Player;

namespace Vexa.Content.Events;

/// <summary>
/// Builds the event's display on its own canvas: the boxes along the top, the countdown and messages in the
/// middle, the checkpoint arrow, and the results panel with restart, next level and menu. On phones the boxes sit
/// lower and smaller, clear of the button panel's tab and the gauges.
/// </summary>
public static class EventHudBuilder
{
    /// <summary>
    /// Sizes the row and the three box arrays in Build, so entry i of Boxes, Captions and Values
    /// belongs to the same box.
    /// </summary>
    public const int BoxCount = 4;
    static readonly Vector2 BoxSize = new(170f, 70f);
    const float BoxGap = 10f;
    const int ResultRows = 4;

    public static EventHud Build(GameEvent ev, GameManager manager, LevelInfo info)
    {
        var root = new GameObject("EventCanvas");
        // One above the map canvas's 24, so the event's display draws over both maps.
        UiBuilder.Canvas(root, sortingOrder: 25);
        var hud = root.AddComponent<EventHud>();
        hud.Event = ev;
        var t = root.Transform;
        bool phone = GameController.IsMobilePlatform;

        var row = UiBuilder.Rect("Boxes", t, UiBuilder.TopCenter, new Vector2(0f, phone ? -62f : -16f), new Vector2(BoxCount * (BoxSize.X + BoxGap), BoxSize.Y));
        // Scaling the row shrinks boxes, gaps and texts together: its width of 720 takes up 576.
        if (phone) row.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        hud.Boxes = new GameObject[BoxCount];
        hud.Captions = new Text[BoxCount];
        hud.Values = new Text[BoxCount];
        for (int i = 0; i < BoxCount; i++)
        {
            // Counting from the middle keeps the row centred for any BoxCount: with four boxes, (0
            // - 1.5) * 180 = -270, then -90, 90 and 270.
            float x = (i - (BoxCount - 1) * 0.5f) * (BoxSize.X + BoxGap);
            var box = UiBuilder.Centered($"Box {i}", row.Transform, new Vector2(x, 0f), BoxSize);
            UiBuilder.Image(box, HudArt.Rounded((int)BoxSize.X, (int)BoxSize.Y, 16f), Palette.Glass);
            hud.Captions[i] = UiBuilder.Label(UiBuilder.Centered("Caption", box.Transform, new Vector2(0f, 20f), new Vector2(BoxSize.X, 20f)), "", 13, Palette.DimText, bold: true);
            hud.Values[i] = UiBuilder.Label(UiBuilder.Centered("Value", box.Transform, new Vector2(0f, -9f), new Vector2(BoxSize.X, 40f)), "", 30, Palette.Text, bold: true);
            hud.Boxes[i] = box.GameObject;
        }

        // Countdown and Warning have the same centre, so they overlap if both hold text; Message
        // sits 60 higher.
        hud.Countdown = UiBuilder.Label(UiBuilder.Centered("Countdown", t, new Vector2(0f, 90f), new Vector2(600f, 160f)), "", 140, Palette.MediumRpm, bold: true);
        hud.Message = UiBuilder.Label(UiBuilder.Centered("Message", t, new Vector2(0f, 150f), new Vector2(800f, 60f)), "", 40, Palette.Text, bold: true);
        hud.Warning = UiBuilder.Label(UiBuilder.Centered("Warning", t, new Vector2(0f, 90f), new Vector2(800f, 60f)), "", 44, Palette.HighRpm, bold: true);

        var arrow = UiBuilder.Rect("TargetArrow", t, UiBuilder.TopCenter, new Vector2(0f, phone ? -150f : -140f), new Vector2(64f, 64f));
        UiBuilder.Image(arrow, HudArt.Disc(128), Palette.Glass);
        // The pivot is a separate node so that it can be turned toward the target without losing
        // the icon's own quarter turn, while the disc behind stays still.
        var pivot = UiBuilder.Centered("Pivot", arrow.Transform, Vector2.Zero, new Vector2(44f, 44f));
        var icon = UiBuilder.Centered("Icon", pivot.Transform, Vector2.Zero, new Vector2(40f, 40f));
        // The arrow art points right; turned a quarter, it points up, straight ahead of the car.
        icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        UiBuilder.Image(icon, HudArt.Arrow(80, pointsRight: true), Palette.MediumRpm);
        hud.TargetArrow = arrow.GameObject;
        hud.TargetArrowPivot = pivot.Transform;
        arrow.GameObject.SetActive(false);

        hud.Results = Results(t, manager, info, ev.Level);
        return hud;
    }

    static ResultsView Results(Transform parent, GameManager manager, LevelInfo info, int level)
    {
        var panel = MenuWidgets.Overlay("Results", parent, MenuStyle.Shade, active: true);
        var view = panel.AddComponent<ResultsView>();
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(640f, 470f));
        var c = card.Transform;
        MenuWidgets.Label("Level", c, UiBuilder.TopCenter, new Vector2(0f, -22f), new Vector2(560f, 24f), info.Title.ToUpperInvariant(), 16, MenuStyle.Accent, TextAnchor.MiddleCenter, bold: true);
        view.Heading = MenuWidgets.Label("Heading", c, UiBuilder.TopCenter, new Vector2(0f, -48f), new Vector2(560f, 54f), "", 44, Palette.Text, TextAnchor.MiddleCenter, bold: true);
        view.Summary = MenuWidgets.Label("Summary", c, UiBuilder.TopCenter, new Vector2(0f, -106f), new Vector2(600f, 28f), "", 18, Palette.DimText, TextAnchor.MiddleCenter);
        view.Record = MenuWidgets.Label("Record", c, UiBuilder.TopCenter, new Vector2(0f, -136f), new Vector2(560f, 28f), "", 20, Palette.MediumRpm, TextAnchor.MiddleCenter, bold: true);

        // Left offsets shared by captions and cells, which keeps them lined up. The length also
        // sets how many captions are read, so EventResult.RaceColumns needs at least as many
        // entries.
        float[] columns = [40f, 120f, 340f, 470f];
        view.Columns = new Text[columns.Length];
        for (int k = 0; k < columns.Length; k++)
            view.Columns[k] = MenuWidgets.Label("Column", c, UiBuilder.TopLeft, new Vector2(columns[k], -172f), new Vector2(130f, 22f), EventResult.RaceColumns[k], 13, Palette.DimText, bold: true);
        // Indexed by row, then column. Rows step down by 34, so the four start at -198, -232, -266
        // and -300.
        view.Rows = new Text[ResultRows][];
        for (int r = 0; r < ResultRows; r++)
        {
            view.Rows[r] = new Text[columns.Length];
            for (int k = 0; k < columns.Length; k++)
                view.Rows[r][k] = MenuWidgets.Label("Cell", c, UiBuilder.TopLeft, new Vector2(columns[k], -198f - r * 34f), new Vector2(200f, 30f), "", 20, Palette.Text, bold: k < 2);
        }
        view.PlayerColor = MenuStyle.Accent;
        view.OthersColor = Palette.Text;

        // At 140 wide and 150 apart, the four buttons leave gaps of 10 and span 590 of the card's
        // 640.
        var size = new Vector2(140f, 56f);
        // The remainder wraps the last level round to the first: with five levels, level 4 gives
        // (4 + 1) % 5 = 0.
        int next = (level + 1) % CityLevels.All.Length;
        MenuWidgets.AccentButton("Restart", c, UiBuilder.BottomCenter, new Vector2(-225f, 26f), size, "RESTART", manager.restartLevel).FocusFirst = true;
        MenuWidgets.Button("Replay", c, UiBuilder.BottomCenter, new Vector2(-75f, 26f), size, "REPLAY", () => ReplayDirector.OpenFrom(panel));
        MenuWidgets.Button("NextLevel", c, UiBuilder.BottomCenter, new Vector2(75f, 26f), size, "NEXT LEVEL", () =>
        {
            // Stored before the restart; the other way round, the restart would be requested while
            // the old level was still stored.
            Preferences.SetInt(Manager.LevelKey, next);
            manager.restartLevel();
        });
        MenuWidgets.Button("Menu", c, UiBuilder.BottomCenter, new Vector2(225f, 26f), size, "MAIN MENU", manager.exitLevel);
        return view;
    }
}
