/*
 * Drives the car selection menu through its public operations and checks which car shows and which
 * one is stored. A test opens a ShellScene, writes the CarSlot01 preference if it needs one, and
 * then calls Menu, which registers, loads and steps a hand-built menu scene. The preference has to
 * be written before Menu, because the component reads it while the scene starts. Results are read
 * back through Shown, the component's carSlot01 field, the preference and the captured log.
 */
using Vexa;

namespace Game.Tests.Shell;

public class CarSelectionTests
{
    /// <summary>
    /// Valid car indices run from 0 to 3, so Cars itself is the first index past the end, and the
    /// out-of-range cases use it as such.
    /// </summary>
    const int Cars = 4;

    /// <summary>A menu with four previews and four display cars; the scene's own car index is <paramref name="sceneCar"/>.</summary>
    static CarSelection Menu(ShellScene shell, int sceneCar = 0)
    {
        CarSelection selection = null!;
        // The body runs when the scene is built, not here, so selection stays null until the load
        // below and is handed out through the closure.
        ShellScene.Scene(Manager.MainMenuScene, () =>
        {
            selection = new GameObject(nameof(CarSelection)).AddComponent<CarSelection>();
            selection.mainMenuCanvas = new GameObject("Main");
            selection.selectCar01Canvas = ShellScene.Inactive("Browse");
            selection.uiCarsSlot01 = Enumerable.Range(0, Cars).Select(i => new GameObject("Preview " + i)).ToArray();
            selection.carsStaticSlot01 = Enumerable.Range(0, Cars).Select(i => new GameObject("Car " + i)).ToArray();
            selection.carSlot01 = sceneCar;
            selection.buttonOpenPaints01 = new GameObject("OpenPaint");
            selection.buttonCollapsePaint01 = ShellScene.Inactive("CollapsePaint");
            selection.colorsUi01 = ShellScene.Inactive("Paint");
        });
        ShellScene.Load(Manager.MainMenuScene);
        // One step lets the component start, so callers see the menu after it has read the stored
        // car.
        shell.Step();
        return selection;
    }

    /// <summary>The one shown preview and display car, as "preview/car"; -1 where none or more than one shows.</summary>
    static string Shown(CarSelection s) => $"{Only(s.uiCarsSlot01)}/{Only(s.carsStaticSlot01)}";

    /// <summary>
    /// Gives the index of the single active entry. With entries 0 and 2 both active the count is 2
    /// and the result is -1, the same as for none, so a car left on by mistake fails the
    /// comparison.
    /// </summary>
    static int Only(GameObject[] entries)
    {
        var shown = Enumerable.Range(0, entries.Length).Where(i => entries[i].ActiveSelf).ToArray();
        return shown.Length == 1 ? shown[0] : -1;
    }

    /// <summary>
    /// What shows and what is remembered differ on a fresh menu: with 2 stored and scene car 3 the
    /// display reads 3/3, while carSlot01 has already become 2. With nothing stored, carSlot01 is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "0/0")]
    [InlineData(2, 0, "0/0")]
    [InlineData(2, 3, "3/3")]
    public void A_fresh_menu_shows_the_scene_car_not_the_stored_one(int? stored, int sceneCar, string shown)
    {
        using var shell = new ShellScene();
        if (stored is int car) Preferences.SetInt("CarSlot01", car);
        var selection = Menu(shell, sceneCar);
        Assert.Equal(shown, Shown(selection));
        Assert.Equal(stored ?? 0, selection.carSlot01);
    }

    [Fact]
    public void Selecting_stores_the_car_and_returns_to_the_main_panel_showing_it()
    {
        using var shell = new ShellScene();
        var selection = Menu(shell);
        selection.openCarSlot01Canvas();
        Assert.False(selection.mainMenuCanvas!.ActiveSelf);
        Assert.True(selection.selectCar01Canvas!.ActiveSelf);

        selection.ViewCarSlot01(2);
        // Viewing is just a preview. The preference still reads 0 here, and it changes to 2 at the
        // select call below.
        Assert.Equal(0, Preferences.GetInt("CarSlot01", 0));
        selection.carSlot01Select(2);
        Assert.Equal(2, Preferences.GetInt("CarSlot01", 0));
        Assert.True(selection.mainMenuCanvas.ActiveSelf);
        Assert.False(selection.selectCar01Canvas.ActiveSelf);
        Assert.Equal("2/2", Shown(selection));
        Assert.Equal(2, selection.carSlot01);
    }

    /// <summary>
    /// The stored car is 1 and the previewed one is 3, so 1/1 after going back can come neither
    /// from the preview nor from the scene's own car 0.
    /// </summary>
    [Fact]
    public void Browsing_and_going_back_without_selecting_returns_to_the_stored_car()
    {
        using var shell = new ShellScene();
        Preferences.SetInt("CarSlot01", 1);
        var selection = Menu(shell);
        selection.openCarSlot01Canvas();
        selection.ViewCarSlot01(3);
        Assert.Equal("3/3", Shown(selection));
        selection.BackToMenu();
        Assert.Equal("1/1", Shown(selection));
        Assert.Equal(1, Preferences.GetInt("CarSlot01", 0));
    }

    /// <summary>
    /// The two cases sit just outside the valid range on either side, -1 and 4. Both switch off the
    /// car that was showing and put none in its place.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(Cars)]
    public void Viewing_a_car_that_does_not_exist_shows_none_and_says_so(int index)
    {
        using var shell = new ShellScene();
        var selection = Menu(shell);
        // The capture is closed in a finally block so that a throwing call does not leave it
        // running for later tests.
        var log = Log.BeginCapture();
        try { selection.ViewCarSlot01(index); }
        finally { Log.EndCapture(); }
        Assert.Equal("-1/-1", Shown(selection));
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains($"No car with index {index}"));
    }

    [Theory]
    [InlineData(Cars)]
    [InlineData(int.MaxValue)]
    public void A_stored_car_that_does_not_exist_shows_the_first_car_and_says_so_once(int stored)
    {
        using var shell = new ShellScene();
        Preferences.SetInt("CarSlot01", stored);
        // Capturing starts before the menu is built, because the bad stored value is first met
        // while the scene starts.
        var log = Log.BeginCapture();
        CarSelection selection;
        try
        {
            selection = Menu(shell);
            selection.openCarSlot01Canvas();
            // Opening the panel, three more steps and going back give the warning chances to
            // repeat. Assert.Single then fails on a second one as well as on none.
            shell.Step(3);
            selection.BackToMenu();
        }
        finally { Log.EndCapture(); }
        Assert.Equal("0/0", Shown(selection));
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains($"Stored car slot {stored} has no car"));
    }

    [Fact]
    public void The_paint_panel_opens_and_closes_with_its_two_buttons()
    {
        using var shell = new ShellScene();
        var selection = Menu(shell);
        selection.openPaintMenu();
        // The tuple holds the open button, the collapse button and the paint panel, so the two
        // buttons swap places while the panel follows the collapse button.
        Assert.Equal((false, true, true), (selection.buttonOpenPaints01!.ActiveSelf, selection.buttonCollapsePaint01!.ActiveSelf, selection.colorsUi01!.ActiveSelf));
        selection.closePaintMenu();
        Assert.Equal((true, false, false), (selection.buttonOpenPaints01.ActiveSelf, selection.buttonCollapsePaint01.ActiveSelf, selection.colorsUi01.ActiveSelf));
    }
}
