using Platform.Input;

namespace Vexa;

/// <summary>Opens and closes the full-screen map with M.</summary>
public class MapToggle : Behaviour
{
    public GameObject? FullMap;

    protected override void Start() => FullMap?.SetActive(false);

    protected override void Update()
    {
        if (FullMap is not null && Input.GetKeyDown(KeyCode.M)) FullMap.SetActive(!FullMap.ActiveSelf);
    }
}
