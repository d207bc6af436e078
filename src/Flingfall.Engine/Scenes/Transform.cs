/*
 * Holds the pose hierarchy of scene objects: local values and parent links are the stored truth,
 * and world values are derived from them. Each change to a local value or a link ends in
 * MarkDirty, which flags the whole subtree, and the next world read goes through Refresh, which
 * brings the ancestors up to date first. World setters convert to local values through the parent
 * and then take the same path. SetParent also keeps the scene's root list in step, since an object
 * without a parent is listed there instead of in a parent's children.
 */
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily after a change anywhere above.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    /// <summary>
    /// Kept in step with each child's parent field; the order is the sibling order, and the scene
    /// look-ups walk it directly.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// If this is false, the ancestors' caches are current too: marking reaches every descendant,
    /// and Refresh updates parents before children.
    /// </summary>
    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    /// <summary>Moves on whenever this transform or one above it changes (the renderer tells still objects by it).</summary>
    internal int version;

    /// <summary>Set whenever this transform or one above it changes; whoever consumes it clears it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so objects attached in play (a rider) make no garbage.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get { var t = this; while (t.parent is not null) t = t.parent; return t; }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        // Stored relative to the parent, so a world position set here still shifts when the parent
        // moves later.
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent times local, so the parent's inverse goes on the left to solve
        // for local.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale as the product of the scales above (exact for uniform scales).</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Built from the world X axis alone, so the previous rotation, including any roll about
        // this axis, does not carry over.
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            // Vectors are rows in System.Numerics, so the leftmost factor applies first: scale,
            // rotate, translate, the same order as TransformPoint.
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Written to the field directly because the LocalRotation setter below marks the subtree
        // dirty for both values, saving a second walk.
        localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return worldPosition + Vector3.Transform(p * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: translation, rotation, then scale. An axis with
        // zero world scale comes out as 0.
        return SafeDivide(Vector3.Transform(p - worldPosition, Quaternion.Inverse(worldRotation)), worldScale);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.Transform(v * worldScale, worldRotation); }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(MathUtil.Euler(eulerDegrees), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) =>
        Rotate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees), space);

    void Rotate(Quaternion q, Space space)
    {
        // The right-hand factor applies first, so q on the right turns about the object's own axes
        // and q on the left about the world's.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        // The offset from the point is turned, then the object itself by the same q, so it keeps
        // the same side towards the point. From (1, 0, 0), 90 degrees about Y around the origin
        // leads to (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        // a name at a time, without splitting the path: panels look their parts up as they show
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // The first child with the name wins and there is no going back: for "a/b" with two
            // children "a", only the first is searched for "b". Inactive children match too.
            for (int i = 0; i < t.children.Count; i++)
                if (part.SequenceEqual(t.children[i].GameObject.Name)) { next = t.children[i]; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself; SetParent relies
        // on that to refuse parenting to itself.
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent is null ? GameObject.Scene?.RootIndex(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { GameObject.Scene?.MoveRoot(GameObject, index); return; }
        parent.children.Remove(this);
        // The index is clamped after the removal, so it means the final place: moving A to 2 in A,
        // B, C gives B, C, A, and int.MaxValue lands last.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Attaches under a new parent (or to the scene's top level), by default keeping the world pose.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // A cycle would make the upward walks and the recursion in MarkDirty endless.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        // Read before relinking, because a dirty transform would otherwise compute its world pose
        // from the new parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        var go = GameObject;
        if (parent is not null) parent.children.Remove(this);
        else go.Scene?.RemoveRoot(go);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            var newScene = newParent.GameObject.Scene;
            // The parent is already set here, so MoveToScene leaves the root lists alone and only
            // updates the scene of this object and its descendants.
            if (go.scene != newScene) go.Engine.Scenes.MoveToScene(go, newScene);
        }
        else go.Scene?.AddRoot(go);
        if (worldPositionStays)
        {
            // Without a parent, local and world values are the same. These writes bypass the
            // setters; the single MarkDirty below covers them.
            if (newParent is null) { localPosition = pos; localRotation = rot; localScale = scale; }
            else
            {
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                localPosition = newParent.InverseTransformPoint(pos);
                // World scale 3 under a parent of scale 2 gives local scale 1.5.
                localScale = SafeDivide(scale, newParent.LossyScale);
            }
        }
        // Needed even when the local pose is kept, since the world pose then follows from the new
        // parent.
        MarkDirty();
        go.RefreshActive();
    }

    /// <summary>Links under a parent keeping the local pose, without hooks (building and cloning hierarchies).</summary>
    internal void AttachInternal(Transform newParent)
    {
        // No old parent or root list is updated here, so the transform must not be linked anywhere
        // yet.
        parent = newParent;
        newParent.children.Add(this);
        MarkDirty();
    }

    internal void MarkDirty()
    {
        worldDirty = true;
        version++;
        HasChanged = true;
        // Descends even into children already dirty, because their version and HasChanged must
        // register this change as well.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition; worldRotation = localRotation; worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
            // The parent's scale stretches the offset before its rotation turns it: local (1, 0,
            // 0) under an unrotated parent at (10, 0, 0) with scale 2 lands at (12, 0, 0).
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        worldDirty = false;
    }

    /// <summary>
    /// Divides per axis, giving 0 where the divisor is 0 so that no infinity or NaN from a
    /// flattened axis enters a pose: (6, 4, 5) by (2, 0, 1) gives (3, 0, 5).
    /// </summary>
    static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}

public enum Space { Self, World }
