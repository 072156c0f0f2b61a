/*
 * Builds the garage panel and one card per selectable vehicle, then returns both so the caller can
 * show and switch them. Build gathers the figures, from the design for a car and from the template
 * for the motorbike, and Preview lays them out. One zero-based index ties it together: it is the
 * card's place in the returned array and the number its buttons pass to CarSelection. The cards
 * share one position and are not hidden here, so showing a single one at a time is left to the
 * user of the array.
 */
using Platform.UI;
using Vexa.Content.Cars;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The car browser: one preview card per car with its name and figures, arrows that step to the previous and
/// next car (wrapping round), a select button and the way back to the main panel.
/// </summary>
internal static class GaragePanel
{
    public readonly record struct Result(GameObject Panel, GameObject[] Previews);

    const float Margin = 56f;
    static readonly Vector2 CardSize = new(400f, 330f);

    public static Result Build(Transform parent, CarSelection selection)
    {
        var panel = MenuWidgets.Panel("SelectCar01", parent, active: false);
        var t = panel.Transform;
        MenuWidgets.Label("Title", t, UiBuilder.TopLeft, new Vector2(Margin - 2f, -44f), new Vector2(420f, 64f), "GARAGE", 54, Palette.Text, bold: true);
        MenuWidgets.Underline(t, UiBuilder.TopLeft, new Vector2(Margin, -112f), 96f);
        MenuWidgets.Label("Subtitle", t, UiBuilder.TopLeft, new Vector2(Margin, -124f), new Vector2(420f, 28f), "Pick the car you drive", 17, Palette.DimText);

        var cars = GameContent.Cars;
        // Expected to be the number of cars, or one more for the motorbike. A smaller count would
        // make the loop below write past the array, and a larger one would leave null entries at
        // its end.
        int count = GameContent.SelectableTemplates.Count;
        var previews = new GameObject[count];
        for (int i = 0; i < cars.Count; i++) previews[i] = Preview(t, selection, cars[i].VehicleName, Figures(cars[i]), i, count);
        // The motorbike comes after the cars, its figures read from its template.
        if (count > cars.Count) previews[cars.Count] = Preview(t, selection, Bike.Motorbike.VehicleName, BikeFigures(), cars.Count, count);

        MenuWidgets.Button("Back", t, UiBuilder.BottomLeft, new Vector2(Margin, Margin), new Vector2(200f, 58f), "«  BACK", selection.BackToMenu).IsCancel = true;
        return new Result(panel, previews);
    }

    static (string Label, string Value)[] Figures(CarDesign car) =>
    [
        ("Engine", $"{car.Engine.MaxMotorTorque:0} N·m"),
        ("Gears", $"{car.Gearbox.GearsRatio.Length}, {(car.Gearbox.AutomaticGearBox ? "automatic" : "manual")}"),
        ("Drive", DriveOf(car)),
        ("Weight", $"{car.Mass:0} kg"),
    ];

    /// <summary>
    /// Without a template that carries a CarController the list is empty, and the card still
    /// appears with its name and buttons but no figure rows. A missing Rigidbody shows as 0 kg.
    /// </summary>
    static (string Label, string Value)[] BikeFigures()
    {
        if (Templates.Get<CarController>(Bike.Motorbike.TemplateName) is not { } bike) return [];
        return
        [
            ("Engine", $"{bike.Engine.MaxMotorTorque:0} N·m"),
            ("Gears", $"{bike.Gearbox.GearsRatio.Length}, {(bike.Gearbox.AutomaticGearBox ? "automatic" : "manual")}"),
            ("Drive", "rear wheel"),
            ("Weight", $"{bike.GetComponent<Platform.Physics.Rigidbody>()?.Mass ?? 0f:0} kg, rider included"),
        ];
    }

    static GameObject Preview(Transform parent, CarSelection selection, string name, (string Label, string Value)[] figures, int index, int count)
    {
        var card = MenuWidgets.Card("Car " + index, parent, UiBuilder.TopLeft, new Vector2(Margin, -178f), CardSize);
        var c = card.Transform;
        MenuWidgets.Label("Index", c, UiBuilder.TopLeft, new Vector2(26f, -20f), new Vector2(200f, 24f), $"CAR {index + 1} / {count}", 15, MenuStyle.Accent, bold: true);
        MenuWidgets.Label("Name", c, UiBuilder.TopLeft, new Vector2(26f, -46f), new Vector2(CardSize.X - 52f, 50f), name.ToUpperInvariant(), 40,
            Palette.Text, bold: true);
        for (int i = 0; i < figures.Length; i++)
        {
            // Rows step down 32 units from -112, so the fourth sits at -208 and ends at -236. The
            // buttons reach 80 units up from the bottom of the 330 high card, to -250; a fifth row
            // would run into them.
            float y = -112f - i * 32f;
            MenuWidgets.Label("Figure", c, UiBuilder.TopLeft, new Vector2(26f, y), new Vector2(140f, 28f), figures[i].Label, 16, Palette.DimText);
            MenuWidgets.Label("Value", c, UiBuilder.TopLeft, new Vector2(150f, y), new Vector2(CardSize.X - 176f, 28f), figures[i].Value, 17, Palette.Text, bold: true);
        }

        var size = new Vector2(64f, 56f);
        // Adding count before the remainder keeps the result from going negative: with 5 vehicles,
        // index 0 gives (0 + 4) % 5 = 4, the last card, while a plain index - 1 would give -1.
        // Next wraps the other way, from 4 to 0.
        ArrowButton("Previous", c, new Vector2(24f, 24f), size, pointsRight: false, () => selection.ViewCarSlot01((index + count - 1) % count));
        ArrowButton("Next", c, new Vector2(100f, 24f), size, pointsRight: true, () => selection.ViewCarSlot01((index + 1) % count));
        MenuWidgets.AccentButton("Select", c, UiBuilder.BottomRight, new Vector2(-24f, 24f), new Vector2(180f, 56f), "SELECT", () => selection.carSlot01Select(index))
            .FocusFirst = true;
        return card.GameObject;
    }

    static void ArrowButton(string name, Transform card, Vector2 position, Vector2 size, bool pointsRight, Action onClick)
    {
        var button = MenuWidgets.Button(name, card, UiBuilder.BottomLeft, position, size, "", onClick);
        UiBuilder.Image(UiBuilder.Centered("Arrow", button.Transform, Vector2.Zero, new Vector2(30f, 30f)), HudArt.Arrow(60, pointsRight), Palette.Text);
    }

    /// <summary>
    /// The last case takes in every car whose front axle is not driven, so one with neither axle
    /// driven also reads as rear wheels.
    /// </summary>
    static string DriveOf(CarDesign car) => (car.Front.Drive, car.Rear.Drive) switch
    {
        (true, true) => "all wheels",
        (true, false) => "front wheels",
        _ => "rear wheels",
    };
}
