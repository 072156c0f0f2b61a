using Platform.Physics;

namespace Vexa;

/// <summary>The hitch joint of one trailer: free to yaw widely, to pitch and roll a little, pulled in along one axis.</summary>
[Serializable]
public class ConfigurableJointConfig
{
    /// <summary>Primary axis in the trailer's local frame.</summary>
    public Vector3 Axis = new(0f, 1f, 0f);
    public ConfigurableJointMotion XMotion = ConfigurableJointMotion.Locked;
    public ConfigurableJointMotion YMotion = ConfigurableJointMotion.Limited;
    public ConfigurableJointMotion ZMotion = ConfigurableJointMotion.Locked;
    public ConfigurableJointMotion AngularXMotion = ConfigurableJointMotion.Limited;
    public ConfigurableJointMotion AngularYMotion = ConfigurableJointMotion.Limited;
    public ConfigurableJointMotion AngularZMotion = ConfigurableJointMotion.Limited;
    /// <summary>Degrees.</summary>
    public float HighAngularXLimit = 100f;
    public float LowAngularXLimit = -100f;
    public float AngularYLimit = 20f;
    public float AngularZLimit = 13f;
    /// <summary>Newtons that break the joint.</summary>
    public float BrakeForce = 5000000f;
    /// <summary>Newton-metres that break the joint.</summary>
    public float BreakTorque = 5000000f;
}
