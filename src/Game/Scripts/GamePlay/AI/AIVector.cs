namespace Vexa;

internal static class AIVector
{
    /// <summary>The unit vector along <paramref name="v"/>; zero when it is too short to have a direction.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
