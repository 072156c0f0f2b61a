using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The sun's shadow map drawn one frame ahead: a software renderer would otherwise stop sending the view until the
/// map is drawn. This remembers which camera and view the ahead map was drawn for, and whether the next frame's
/// camera is near enough to that one to use it (a cut, a quick turn of the camera or of the sun, or a new map size draws the map anew).
/// </summary>
public struct ShadowLookAhead
{
    /// <summary>Metres the camera may move in a frame and still use the map drawn ahead.</summary>
    public const float MaxMove = 2f;
    /// <summary>Cosine of the angle the camera may turn in a frame (about 6 degrees).</summary>
    public const float MinFacing = 0.9945f;

    Camera? camera;
    int frame;
    int mapSize;
    Vector3 position, forward;
    ShadowView view;

    /// <summary>The view of the map drawn ahead in the last frame for <paramref name="viewer"/>, if it still fits.</summary>
    public readonly bool TryGet(Camera viewer, Vector3 sunDirection, int thisFrame, int size, out ShadowView ahead)
    {
        ahead = view;
        if (camera != viewer || frame != thisFrame - 1 || mapSize != size) return false;
        if (Vector3.Dot(Vector3.Normalize(sunDirection), view.SunDirection) < MinFacing) return false;
        var transform = viewer.Transform;
        return Vector3.DistanceSquared(transform.Position, position) <= MaxMove * MaxMove
            && Vector3.Dot(transform.Forward, forward) >= MinFacing;
    }

    /// <summary>Whether a map was drawn ahead in <paramref name="thisFrame"/> already (by the frame's first camera).</summary>
    public readonly bool DrawnIn(int thisFrame) => camera is not null && frame == thisFrame;

    /// <summary>Notes the map just drawn ahead for <paramref name="viewer"/>'s next frame.</summary>
    public void Remember(Camera viewer, int thisFrame, int size, in ShadowView ahead)
    {
        camera = viewer;
        frame = thisFrame;
        mapSize = size;
        position = viewer.Transform.Position;
        forward = viewer.Transform.Forward;
        view = ahead;
    }
}
