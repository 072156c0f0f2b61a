using Platform.Input;

namespace Vexa;

/// <summary>
/// Opens and closes the full-screen map with M while the game runs. While it stands still (the pause panel, the
/// settings over it, the replays) the map steps aside for those panels and M does nothing; it shows again after.
/// </summary>
public class MapToggle : Behaviour
{
    public GameObject? FullMap;

    bool open;

    protected override void Update()
    {
        if (FullMap is null) return;
        bool running = Time.TimeScale != 0f;
        if (running && Input.GetKeyDown(KeyCode.M)) open = !open;
        bool shown = open && running;
        if (FullMap.ActiveSelf != shown) FullMap.SetActive(shown);
    }
}
