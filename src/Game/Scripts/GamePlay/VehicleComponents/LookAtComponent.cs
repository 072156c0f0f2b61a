namespace Vexa;

/// <summary>Keeps the object's forward axis pointed at another object every frame.</summary>
public class LookAtComponent : Behaviour
{
    public enum Direction { up = 0, down = 1, left = 2, right = 3, forward = 4, back = 5 }

    public Transform? LookAtTransform;
    /// <summary>The world direction that serves as "up" while looking.</summary>
    public Direction UpWorld = Direction.up;

    public readonly Dictionary<Direction, Vector3> Directions;

    public LookAtComponent()
    {
        Directions = new Dictionary<Direction, Vector3>
        {
            [Direction.up] = Vector3.UnitY,
            [Direction.down] = -Vector3.UnitY,
            [Direction.left] = -Vector3.UnitX,
            [Direction.right] = Vector3.UnitX,
            [Direction.forward] = Vector3.UnitZ,
            [Direction.back] = -Vector3.UnitZ,
        };
    }

    protected override void Update()
    {
        if (!Alive(LookAtTransform)) return;
        Transform.LookAt(LookAtTransform!.Position, Directions.TryGetValue(UpWorld, out var up) ? up : Vector3.UnitY);
    }
}
