namespace Vexa;

/// <summary>Placed on a ground object by the level designer: tells which surface lies at a point.</summary>
public abstract class IGroundEntity : Behaviour
{
    public abstract GroundConfig? GetGroundConfig(Vector3 position);
}
