namespace Platform.Audio;

/// <summary>Runs the sound logic once a frame, after every late update, so sources follow this frame's poses.</summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Output backends run after this (a higher order).</summary>
    public const int UpdateOrder = 500;

    // One per runtime, made by the sound world itself.
    internal AudioSystem() { }

    public override int Order => UpdateOrder;

    // The frame clock at real speed, as a sound card plays: slow motion does not stretch sounds, the global pause stops them.
    public override void AfterLateUpdate() => AudioWorld.Update(Time.UnscaledDeltaTime);

    // Sounds at a point have no object to go away with the scene.
    public override void SceneUnloaded() => AudioWorld.StopPointSounds();

    public override void Shutdown() => AudioWorld.Reset();
}
