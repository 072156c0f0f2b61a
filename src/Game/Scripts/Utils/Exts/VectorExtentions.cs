namespace Vexa;

public static class VectorExtentions
{
    public static Vector3 ZeroHeight(this Vector3 vector) => new(vector.X, 0f, vector.Z);

    /// <summary>
    /// Critically damped follow of a moving target: exact for a target moving at constant speed between frames.
    /// A zero time or speed leaves the follower where it is.
    /// </summary>
    public static Vector3 SuperSmoothLerp(this Vector3 currentPos, Vector3 targetOldPos, Vector3 targetCurrentPos, float time, float speed)
    {
        float kt = speed * time;
        if (!(kt > 1e-6f)) return currentPos;
        float f = MathF.Exp(-kt);
        var v = (targetCurrentPos - targetOldPos) / kt;
        return targetCurrentPos - v + (currentPos - targetOldPos + v) * f;
    }
}
