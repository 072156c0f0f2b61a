namespace Platform.Input;

/// <summary>Samples the device state into <see cref="Input"/> at the start of every frame, before any game code.</summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Device backends fill the state just before this (a lower order).</summary>
    public const int SampleOrder = -1000;

    // One per runtime, made by Input itself.
    internal InputSystem() { }

    public override int Order => SampleOrder;

    // Real time: menus and the pause panel must react while the game's clock stands still.
    public override void BeginFrame() => Input.BeginFrame(Time.UnscaledDeltaTime);
}
