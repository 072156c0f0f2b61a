namespace Vexa;

/// <summary>
/// The main menu's car browser for the single car slot: shows one preview and one standing display car per car
/// index, stores the selected index under "CarSlot01" (read by the level's game controller) and opens the paint
/// panel.
/// </summary>
public class CarSelection : Behaviour
{
    [Foldout("Canvases")] public GameObject? mainMenuCanvas;
    public GameObject? selectCar01Canvas;
    [Foldout("UI Cars")] public GameObject[] uiCarsSlot01 = [];
    [Foldout("CarsStatic")] public GameObject[] carsStaticSlot01 = [];
    [Foldout("Others")] public int carSlot01;
    public GameObject? buttonOpenPaints01;
    public GameObject? buttonCollapsePaint01;
    public GameObject? colorsUi01;

    protected override void Start()
    {
        // The car set in the scene, not the stored one: the stored car shows once the browser is left.
        HideAll(carsStaticSlot01);
        ShowOnly(uiCarsSlot01, carSlot01);
        ShowOnly(carsStaticSlot01, carSlot01);
    }

    protected override void Update() => carSlot01 = StoredCar;

    public void openCarSlot01Canvas()
    {
        mainMenuCanvas?.SetActive(false);
        selectCar01Canvas?.SetActive(true);
    }

    /// <summary>Shows car <paramref name="index"/> without selecting it.</summary>
    public void ViewCarSlot01(int index)
    {
        ShowOnly(uiCarsSlot01, index);
        ShowOnly(carsStaticSlot01, index);
    }

    public void carSlot01Select(int carIndex)
    {
        Preferences.SetInt(GameController.CarSlotKey, carIndex);
        mainMenuCanvas?.SetActive(true);
        selectCar01Canvas?.SetActive(false);
        BackToMenu();
    }

    /// <summary>Leaves the browser; the display returns to the stored car.</summary>
    public void BackToMenu()
    {
        mainMenuCanvas?.SetActive(true);
        selectCar01Canvas?.SetActive(false);
        carSlot01 = StoredCar;
        ShowOnly(uiCarsSlot01, carSlot01);
        ShowOnly(carsStaticSlot01, carSlot01);
    }

    public void openPaintMenu() => SetPaintMenu(true);

    public void closePaintMenu() => SetPaintMenu(false);

    bool staleSlotReported;

    /// <summary>The stored car, or car 0 (said once) when the stored index has no car, as the level does.</summary>
    int StoredCar
    {
        get
        {
            int stored = Preferences.GetInt(GameController.CarSlotKey, 0);
            if ((uint)stored < (uint)uiCarsSlot01.Length || uiCarsSlot01.Length == 0) return stored;
            if (!staleSlotReported) Log.Warning("[{0}] Stored car slot {1} has no car; car 0 is shown", Name, stored);
            staleSlotReported = true;
            return 0;
        }
    }

    void SetPaintMenu(bool open)
    {
        buttonOpenPaints01?.SetActive(!open);
        buttonCollapsePaint01?.SetActive(open);
        colorsUi01?.SetActive(open);
    }

    /// <summary>Hides every entry and shows entry <paramref name="index"/>; an index with no entry hides them all.</summary>
    void ShowOnly(GameObject[] entries, int index)
    {
        HideAll(entries);
        if ((uint)index < (uint)entries.Length) entries[index]?.SetActive(true);
        else Log.Warning("[{0}] No car with index {1}; {2} to choose from", Name, index, entries.Length);
    }

    static void HideAll(GameObject[] entries)
    {
        foreach (var entry in entries) entry?.SetActive(false);
    }
}
