using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The screen rectangle of a user-interface object, placed inside its parent's rectangle. The anchors are
/// fractions of the parent's rectangle; apart they stretch the object with the parent, <see cref="SizeDelta"/>
/// is added to the stretched size. <see cref="Pivot"/> is the point of the own rectangle that sits at
/// <see cref="AnchoredPosition"/> from the anchors' reference point, and it is the object's
/// <see cref="Transform"/> origin, so rotation (needles) and scale turn and grow about it.
/// Without a parent rectangle the local position is the anchored position; once inside one, the Transform's local
/// position holds the placement: setting either keeps the other in step, and when the parent changes size the
/// object moves with its anchors.
/// </summary>
public sealed class RectTransform : Behaviour
{
    [SerializeField] Vector2 anchorMin = new(0.5f);
    [SerializeField] Vector2 anchorMax = new(0.5f);
    [SerializeField] Vector2 pivot = new(0.5f);
    [SerializeField] Vector2 sizeDelta = new(100f);

    // The anchors' reference point the local position was last measured from. Copied with the object, so a clone
    // keeps its place, and moves with its anchors if its new parent has another size.
    [SerializeField] Vector2 laidOutReference;
    [SerializeField] bool laidOut;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Reanchor(value, anchorMax, pivot);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Reanchor(anchorMin, value, pivot);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Reanchor(anchorMin, anchorMax, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = AnchoredPosition3D;
            return new Vector2(p.X, p.Y);
        }
        set => AnchoredPosition3D = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary><see cref="AnchoredPosition"/> plus depth (z) in front of or behind the parent.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            Sync();
            var local = Transform.LocalPosition;
            return new Vector3(local.X - laidOutReference.X, local.Y - laidOutReference.Y, local.Z);
        }
        set
        {
            Sync();
            Transform.LocalPosition = new Vector3(laidOutReference.X + value.X, laidOutReference.Y + value.Y, value.Z);
        }
    }

    /// <summary>Rotation about the screen axes, in degrees; z turns counter-clockwise.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    /// <summary>The own rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return parent is null ? sizeDelta : parent.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The smallest screen-pixel rectangle holding the (possibly turned) rectangle.</summary>
    public Rect ScreenRect
    {
        get
        {
            SyncChain();
            var r = Rect;
            var m = Transform.LocalToWorldMatrix;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var c = Vector2.Transform(r.Max, m);
            var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min, max - min);
        }
    }

    /// <summary>The screen point in this rectangle's local units (pivot at 0,0); false if the object is flattened.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        SyncChain();
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The anchors' reference point in the parent's local units; zero without a parent rectangle.</summary>
    Vector2 Reference(Vector2 min, Vector2 max, Vector2 pivotPoint)
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var size = parent.Size;
        return -parent.pivot * size + size * (min + (max - min) * pivotPoint);
    }

    void Reanchor(Vector2 min, Vector2 max, Vector2 pivotPoint)
    {
        var anchored = AnchoredPosition3D;
        anchorMin = min;
        anchorMax = max;
        pivot = pivotPoint;
        laidOutReference = Reference(min, max, pivotPoint);
        Transform.LocalPosition = new Vector3(laidOutReference.X + anchored.X, laidOutReference.Y + anchored.Y, anchored.Z);
    }

    /// <summary>The canvas's own rectangle: centred on its Transform, <paramref name="size"/> units.</summary>
    internal void FitRoot(Vector2 size)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f);
        sizeDelta = size;
    }

    /// <summary>Follows a change of the parent's size or pivot: the object keeps its place relative to its anchors.</summary>
    internal void Sync()
    {
        // A root rectangle (a canvas, or one taken out of its parent) is placed by its Transform alone.
        if (ParentRect is null)
        {
            laidOut = false;
            laidOutReference = Vector2.Zero;
            return;
        }
        var reference = Reference(anchorMin, anchorMax, pivot);
        if (!laidOut)
        {
            // Until now the local position was the anchored position (no parent rectangle to measure from).
            laidOut = true;
            laidOutReference = reference;
            Transform.LocalPosition += new Vector3(reference, 0f);
            return;
        }
        if (reference == laidOutReference) return;
        var shift = reference - laidOutReference;
        laidOutReference = reference;
        Transform.LocalPosition += new Vector3(shift, 0f);
    }

    void SyncChain()
    {
        var parent = ParentRect;
        if (parent is not null) parent.SyncChain();
        else GetComponent<Canvas>()?.FitScreen();
        Sync();
    }
}
