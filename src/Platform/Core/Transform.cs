/*
 * Keeps a tree of nodes in which each stores its own pose relative to its parent and derives its
 * world pose by composing upward. Every write to a pose or parent link ends in MarkDirty, which
 * flags the node and its whole subtree. A later world read goes through Refresh, which pulls the
 * parent's matrix and rotation first and so climbs only as far as there are stale nodes. World
 * setters convert their input into the parent's space and store it as local values. SetParent
 * rewrites the links and keeps the parent reference, the child lists and the scene's root list in
 * step.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Position, rotation and scale relative to the parent, and the hierarchy. Axes: x right, y up, z forward;
/// a positive rotation about y turns right. World values are cached and recomputed lazily after a change.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// In sibling order: SetParent appends at the end, and GetSiblingIndex and GetChild use the
    /// positions directly.
    /// </summary>
    internal readonly List<Transform> ChildList = new();
    /// <summary>
    /// Assigned only in SetParent, whose ancestor check keeps the chain free of cycles; every loop
    /// that climbs to a root relies on that to end.
    /// </summary>
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first world read computes the two fields below, which hold only
    /// default values until then.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 localToWorld;
    Quaternion worldRotation;

    public Transform? Parent => parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    /// <summary>
    /// This is the live list, not a snapshot, so re-parenting a child inside a foreach over it
    /// makes the enumerator throw. Loop by index or copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalized here because Refresh builds the matrix from this value, and a quaternion of
        // another length would not give a pure rotation.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Platform.EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = Platform.EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (parent is null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            if (parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Platform.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Platform.EulerAngles.ToQuaternion(value);
    }

    /// <summary>World scale ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            // Multiplied afresh on each read, component by component: a scale of 3 under a parent
            // of 2 under a root of 1 gives 6.
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Sets world position and rotation in one change.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly instead of using the setters, so the subtree is walked once
        // and Version rises by one, not two.
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Roll is lost, as the up direction is taken from world y. A near-zero vector sets the
        // identity rotation, whereas LookAt leaves the rotation alone in that case.
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    /// <summary>Rotation only.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Platform.EulerAngles.ToQuaternion(eulerDegrees);
        // In a quaternion product the right factor acts first, so placing q on the right turns
        // about the node's own axes and placing it on the left turns about the world axes.
        if (relativeToSelf) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 offset, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(offset) : offset;

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = LookRotation(dir, worldUp);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // A forward parallel to up leaves no cross product to normalize, so another axis stands
        // in. For forward (0,1,0), |Y| is 1, so x is used and r becomes (0,0,1).
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Vectors are rows in System.Numerics, so each row is the image of one local axis: x goes
        // to r, y to u and z to f.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent) return;
        // Starts at newParent itself, so parenting a node to itself is refused too. It runs before
        // anything is changed, so a throw leaves the hierarchy intact.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented to its own descendant");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Must be read before the links change, because all three getters work through the
            // current parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldScene = GameObject.Scene;
        if (parent is null) oldScene?.RemoveRoot(GameObject);
        else parent.ChildList.Remove(this);

        parent = newParent;
        if (newParent is null)
        {
            (oldScene ?? Runtime.SceneForNewObjects())?.AddRoot(GameObject);
        }
        else
        {
            newParent.ChildList.Add(this);
            if (newParent.GameObject.Scene != oldScene) Runtime.MoveToScene(GameObject, newParent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent of 2 gives local 3.
            // Where a parent component is 0 the world value is stored undivided.
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
        }
        // Needed even when local values are kept, since the same local pose under another parent
        // is a different world pose.
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Moves every child to the root of the scene, keeping world poses.</summary>
    public void DetachChildren()
    {
        while (ChildList.Count > 0) ChildList[^1].SetParent(null, true);
    }

    /// <summary>
    /// Falls back to the position among the scene's roots when there is no parent, and to 0 when
    /// there is no scene either.
    /// </summary>
    public int GetSiblingIndex() => parent?.ChildList.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public Transform? Find(string childName)
    {
        // Searches direct children only; the first in sibling order wins when names repeat.
        for (int i = 0; i < ChildList.Count; i++)
            if (ChildList[i].GameObject.Name == childName) return ChildList[i];
        return null;
    }

    /// <summary>True when this node is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Bumped on every change of this node or an ancestor; lets other systems notice moves cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Descends even into nodes already dirty, because their Version must still rise. A write
    /// therefore costs the size of the subtree.
    /// </summary>
    void MarkDirty()
    {
        worldDirty = true;
        Version++;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // Row vectors apply the leftmost matrix first: scale, rotate, then move. With scale 2 and
        // position (5,0,0), the point (1,0,0) lands at (7,0,0); moving first would give (12,0,0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            // Composed from quaternions rather than extracted from the matrix, so scale cannot
            // distort it. The order is the reverse of the matrix product above, and normalizing
            // stops rounding from building up down the chain.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
