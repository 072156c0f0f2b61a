using Platform.Input;
using Platform.UI;

namespace Vexa.Content.Menus;

/// <summary>
/// The keyboard's way to the pause panel: P pauses, and continues when already paused, but only from the pause
/// panel itself: over the settings it opened (or while a key is being captured there) P is no way out.
/// </summary>
internal sealed class PauseKey : Behaviour
{
    public GameManager? gameManager;

    protected override void Update()
    {
        if (gameManager is null || EventSystem.NavigationSuspended || !Input.GetKeyDown(KeyCode.P)) return;
        if (gameManager.pausedGamecanvas is not { ActiveSelf: true } panel) gameManager.pauseGame();
        else if (EventSystem.Focused is not { } focused || focused.Transform.IsChildOf(panel.Transform)) gameManager.continueGame();
    }
}
