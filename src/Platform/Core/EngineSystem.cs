namespace Platform;

/// <summary>
/// A service the frame loop drives (physics, input, audio, rendering). Hooks run in <see cref="Order"/>;
/// every hook is optional.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>Start of a frame, before any fixed step (input sampling).</summary>
    public virtual void BeginFrame() { }

    /// <summary>After the behaviours' fixed updates of one step (physics simulation and contacts).</summary>
    public virtual void FixedStep(float deltaTime) { }

    /// <summary>After every late update (effects, audio, visibility).</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>Draws the frame; only the windowed host has systems that do anything here.</summary>
    public virtual void Render() { }

    /// <summary>After a scene was unloaded and before the next one is built.</summary>
    public virtual void SceneUnloaded() { }

    /// <summary>The runtime was reset: drop all state.</summary>
    public virtual void Shutdown() { }
}
