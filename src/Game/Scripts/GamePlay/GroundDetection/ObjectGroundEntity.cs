namespace Vexa;

/// <summary>One surface for the whole object.</summary>
public class ObjectGroundEntity : IGroundEntity
{
    public GroundConfig GroundConfig = new();

    public override GroundConfig? GetGroundConfig(Vector3 position) => GroundConfig;
}
