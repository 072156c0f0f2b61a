namespace Platform.Physics;

/// <summary>
/// A component on a body's object that brings the body back when it leaves the world: falls far below the lowest
/// static collider or goes far past the static world's edges. A body whose object has none is removed.
/// </summary>
public interface IWorldLeaveHandler
{
    void OnLeftWorld();
}
