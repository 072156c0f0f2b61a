using Platform.Input;

namespace Vexa.Content.Menus;

/// <summary>The keyboard's way to the pause panel: P pauses, and continues when already paused.</summary>
internal sealed class PauseKey : Behaviour
{
    public GameManager? gameManager;

    protected override void Update()
    {
        if (gameManager is null || !Input.GetKeyDown(KeyCode.P)) return;
        if (gameManager.pausedGamecanvas is { ActiveSelf: true }) gameManager.continueGame();
        else gameManager.pauseGame();
    }
}
