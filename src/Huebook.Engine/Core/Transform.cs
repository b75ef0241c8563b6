/*
 * Stores local position, rotation and scale with the parent and child links, and derives world
 * matrices from them on demand. A change calls MarkDirty, which flags this transform and its
 * descendants, requests a frame and notifies listeners; the matrix getters rebuild on the next
 * read, asking the parent first. SetParent changes the tree and keeps child lists, scene root
 * lists, scene references and activity in step. Matrices follow the row-vector order of
 * System.Numerics, with the local matrix to the left of the parent's.
 */
using System.Numerics;

namespace Huebook.Engine.Core;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// List order is sibling order. ResetForClone replaces the list, so it cannot be readonly.
    /// </summary>
    internal List<Transform> children = new();
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    /// <summary>
    /// Kept apart from worldDirty so that reading only the forward matrix costs no inversion.
    /// </summary>
    private bool inverseDirty = true;
    private int version;

    // Engine parts that keep world-space copies (the 2D collider index) hear about moves here instead of
    // polling every transform before each query.
    internal Action? PlacementChanged;

    /// <summary>Set whenever this transform or an ancestor changes; users clear it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Grows on every change of this transform or an ancestor (cheap change detection).</summary>
    public int Version => version;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing stops repeated turns, as in RotateZ, from drifting away from unit length.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Converts into the parent's space. Under an unrotated parent at (10,0,0) with scale 2,
        // world (14,0,0) is stored as local (2,0,0).
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Not cached: each read multiplies up the parent chain. The local rotation stands on the
        // right, so it applies first.
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Applies scale, then rotation, then translation. With scale 2, no rotation and
                // position (5,0,0), the point (1,0,0) lands at (7,0,0).
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent is null ? local : local * parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (inverseDirty || worldDirty)
            {
                // Reading the property refreshes a stale forward matrix before it is inverted.
                Matrix4x4.Invert(LocalToWorldMatrix, out worldToLocal);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// Point methods apply the full matrix, Direction methods the rotation alone, and Vector
    /// methods rotation and scale without translation.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each assignment runs MarkDirty, so Version grows by two and listeners are told twice.
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the local z axis by degrees (the common case for a flat picture).</summary>
    public void RotateZ(float degrees) => LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Walks up from the new parent; meeting this transform would mean a cycle, and the loops
        // that follow parents would never end. The check throws before anything has changed.
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
        }

        // Read before the links change, because these getters work through the old parent.
        Matrix4x4 world = LocalToWorldMatrix;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        var oldScene = SceneObject.Scene;
        // A child stands in its parent's list and a root in its scene's root list, so one of the
        // two is updated.
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent is not null)
        {
            parent.children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            // A detached object stays in the scene it was in. Without one it joins the active
            // scene, unless it is a template, which remains outside.
            var scene = oldScene ?? (SceneObject.IsTemplate ? null : SceneManager.ActiveScene);
            scene?.AddRoot(SceneObject);
            SceneObject.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                // The fields are written directly, so MarkDirty runs once below instead of once
                // per property.
                localPosition = world.Translation;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = Vector3.Transform(world.Translation, parent.WorldToLocalMatrix);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // Divides per axis: a world scale of 6 under a parent scale of 2 becomes a local
                // 3.
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the local values are unchanged, since the cached matrices were built
        // with the old parent. It precedes the activity refresh, so components activated there
        // read the new placement.
        MarkDirty();
        SceneObject.OnParentChanged();
        OnTransformParentChanged();
    }

    /// <summary>Called after this transform got a new parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>
    /// A parent axis scaled to zero gives 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        // Root order belongs to the scene, so no OnChildrenReordered call is made for roots.
        if (parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        parent.children.Remove(this);
        // Clamped after the removal, so the index counts the other siblings: among four children,
        // int.MaxValue becomes 3.
        index = System.Math.Clamp(index, 0, parent.children.Count);
        parent.children.Insert(index, this);
        parent.OnChildrenReordered();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called when the order of this transform's children changes.</summary>
    protected internal virtual void OnChildrenReordered() { }

    /// <summary>Finds a descendant by a name path such as "Panel/Button".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            // Looks at direct children only, active or not, and takes the first match without
            // backtracking. If the first "Panel" has no "Button", the path "Panel/Button" gives
            // null even when a second "Panel" has one.
            foreach (var c in current.children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    internal void MarkDirty()
    {
        worldDirty = true;
        inverseDirty = true;
        HasChanged = true;
        version++;
        FrameActivity.RequestFrame();
        PlacementChanged?.Invoke();
        // Visits children even if they are already dirty, so each change raises their Version and
        // reaches their listeners. A transform's own hook runs after those of its descendants.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Called whenever the world placement of this transform changes.</summary>
    protected internal virtual void OnTransformChanged() { }

    internal void CopyLocalFrom(Transform other)
    {
        // Direct field writes keep this to a single MarkDirty; the rotation was normalized when
        // the other transform stored it.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    internal void ResetForClone()
    {
        PlacementChanged = null; // the copy's own components subscribe when they wake
        parent = null;
        // A new list is assigned rather than the old one cleared, so a source transform sharing
        // that list keeps its children.
        children = new List<Transform>();
        worldDirty = true;
        inverseDirty = true;
    }

    /// <summary>
    /// Sets the two links and nothing else. The caller must set the scene and refresh activity, and
    /// the child's cached matrices must already be dirty.
    /// </summary>
    internal void AttachCloneChild(Transform child)
    {
        child.parent = this;
        children.Add(child);
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        // Y is yaw, X is pitch and Z is roll; ToEuler relies on the same order.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (y, then x, then z order).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine past 1, where Asin returns NaN, so pitch is pinned to 90
        // degrees with the sine's sign.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float d = 180f / MathF.PI;
        return new Vector3(Wrap(pitch * d), Wrap(yaw * d), Wrap(roll * d));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps its sign, so -450 becomes -90 and then 270.
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // A tiny negative angle such as -0.00001 would otherwise read as almost 360 instead of 0.
        if (deg >= 359.9999f) deg = 0;
        return deg;
    }
}
