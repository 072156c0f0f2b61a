using Platform.Physics;

/// <summary>Shuttles a rigid body back and forth between two points at a steady speed.</summary>
public class MoveRB : Behaviour
{
    const float SamePointSqr = 1e-10f;

    /// <summary>First end point, in the parent's space (world space without a parent).</summary>
    public Vector3 StartPosition;
    public Vector3 EndPosition;
    /// <summary>Metres per second.</summary>
    public float Speed = 10f;
    /// <summary>Glide by the physics' kinematic move (pushing what it meets) instead of placing the body.</summary>
    public bool UseRBMovePosition;

    public Vector3 GlobalStartPosition { get; private set; }
    public Vector3 GlobalEndPosition { get; private set; }
    /// <summary>The end point now headed for.</summary>
    public Vector3 TargetPosition { get; private set; }

    Rigidbody? RB;

    protected override void Start()
    {
        var parent = Transform.Parent;
        GlobalStartPosition = parent is null ? StartPosition : parent.TransformPoint(StartPosition);
        GlobalEndPosition = parent is null ? EndPosition : parent.TransformPoint(EndPosition);
        RB = GetComponent<Rigidbody>();
        if (RB is null)
        {
            Log.Error("[{0}.{1}] object has no Rigidbody", GameObject.Name, nameof(MoveRB));
            Enabled = false;
            return;
        }
        RB.MovePosition(GlobalStartPosition);
        TargetPosition = GlobalEndPosition;
    }

    protected override void FixedUpdate()
    {
        var position = RB!.Position;
        if (SamePoint(position, TargetPosition))
            TargetPosition = SamePoint(TargetPosition, GlobalStartPosition) ? GlobalEndPosition : GlobalStartPosition;

        var next = VectorMath.MoveTowards(position, TargetPosition, Speed * Time.FixedDeltaTime);
        if (UseRBMovePosition) RB.MovePosition(next);
        else RB.Position = next;
    }

    static bool SamePoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SamePointSqr;
}
