using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// Position, rotation (degrees about z, never wrapped) and scale of a scene object relative to its parent.
/// </summary>
public class Transform
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    public SceneObject SceneObject { get; internal set; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; OnChanged(); }
    }

    /// <summary>Degrees, counter-clockwise about z. Kept as set (not wrapped), so -360 stays -360.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; OnChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; OnChanged(); }
    }

    /// <summary>
    /// System.Numerics treats points as row vectors, so the leftmost factor applies first: scale,
    /// rotate, translate. With scale 2, rotation 90 and position (5, 0), the point (1, 0) goes to
    /// (2, 0), then (0, 2), then (5, 2). Position is read through the virtual property, so an
    /// override takes effect here.
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y) *
        Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            // Ancestors multiply on the right, nearest first, because the child's own matrix must
            // apply before its parent's.
            for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>World position (z of the local position is carried along untouched).</summary>
    public Vector3 Position
    {
        get
        {
            var lp = LocalPosition;
            var p = parent == null ? new Vector2(lp.X, lp.Y) : Vector2.Transform(new Vector2(lp.X, lp.Y), parent.WorldMatrix);
            return new Vector3(p, lp.Z);
        }
        set
        {
            var p = new Vector2(value.X, value.Y);
            // When the parent's matrix has no inverse, as with a zero scale, the given x and y are
            // stored as local values unchanged.
            if (parent != null && Matrix3x2.Invert(parent.WorldMatrix, out var inv)) p = Vector2.Transform(p, inv);
            LocalPosition = new Vector3(p, value.Z);
        }
    }

    /// <summary>World rotation in degrees (the sum of the chain, which is exact for uniform scales).</summary>
    public float Rotation
    {
        get
        {
            float r = localRotation;
            for (var p = parent; p != null; p = p.parent) r += p.localRotation;
            return r;
        }
    }

    /// <summary>
    /// Multiplies scales per axis and ignores rotation, so it is only approximate when a rotated
    /// child sits under a non-uniform scale.
    /// </summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(localScale.X, localScale.Y);
            for (var p = parent; p != null; p = p.parent) s *= new Vector2(p.localScale.X, p.localScale.Y);
            return s;
        }
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene root).
    /// With <paramref name="worldPositionStays"/> the world placement is kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at newParent itself, so self-parenting is refused too. A cycle would
        // make every loop over the parent links endless.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent \"{SceneObject.Name}\" under its own descendant.");

        // World values must be taken before relinking, since these getters read through the
        // current parent.
        Matrix3x2 world = WorldMatrix;
        float worldRot = Rotation;
        Vector2 worldScale = LossyScale;

        var scene = SceneObject.Scene;
        if (parent != null) parent.children.Remove(this);
        else scene?.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else scene?.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            var pos = new Vector2(world.M31, world.M32);
            float rot = worldRot;
            var scale = worldScale;
            if (parent != null)
            {
                if (Matrix3x2.Invert(parent.WorldMatrix, out var inv)) pos = Vector2.Transform(pos, inv);
                rot -= parent.Rotation;
                var ps = parent.LossyScale;
                // World scale 2 under a parent scale of 4 gives local 0.5. A zero parent scale
                // gives 0 instead of a division by zero.
                scale = new Vector2(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y);
            }
            LocalPosition = new Vector3(pos, LocalPosition.Z);
            // Written to the fields directly; the OnChanged call at the end announces them.
            localRotation = rot;
            localScale = new Vector3(scale, localScale.Z);
        }
        SceneObject.OnHierarchyChanged();
        OnChanged();
    }

    /// <summary>Called whenever placement changes; rectangles use it to mark layouts dirty.</summary>
    protected virtual void OnChanged() { }

    /// <summary>
    /// Copies local placement only; parent and children stay as they are.
    /// </summary>
    internal void CopyFrom(Transform other)
    {
        LocalPosition = other.LocalPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    /// <summary>Transforms a local point of this transform to world space.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
}
