namespace Vexa;

/// <summary>Placeholder: ground detection lands with the vehicle core.</summary>
public class GroundDetection : Singleton<GroundDetection> { }
