using Platform.Physics;

namespace Vexa;

/// <summary>Sets the centre of mass of the rigid body on its object once, then removes itself.</summary>
public class SetCOMRB : Behaviour
{
    /// <summary>Centre of mass in the object's local space, metres.</summary>
    public Vector3 ComPos;

    protected override void Start()
    {
        if (GetComponent<Rigidbody>() is { } body) body.CenterOfMass = ComPos;
        else Log.Error("[{0}.{1}] object has no Rigidbody", GameObject.Name, nameof(SetCOMRB));
        Destroy(this);
    }
}
