/*
 * Keeps a tree of transforms whose world matrices are computed only when read, then cached until
 * something changes. Setting a local value or a new parent goes through MarkDirty, which flags the
 * node and its descendants; WorldMatrix later rebuilds from the ancestors down. World-space
 * setters convert to local values and store only those. Attach must link the node to its scene
 * object before Owner or SetParent is used. Reparenting also updates the scene's root list and,
 * when the new ancestors change the object's activity, switches components through
 * PropagateActivity.
 */
using System.Numerics;

namespace Engine.SceneGraph;

/// <summary>
/// Places a scene object in the hierarchy: parent, ordered children and a local transform
/// (position, rotation, scale) from which the world transform follows.
/// </summary>
public class Node
{
    readonly List<Node> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// A clean node has clean ancestors, because reading WorldMatrix computes the parent's matrix
    /// first.
    /// </summary>
    bool worldDirty = true;
    SceneObject? owner;

    public SceneObject Owner => owner ?? throw new InvalidOperationException("node has no scene object");

    /// <summary>The scene object, or null while the node is being made.</summary>
    internal SceneObject? OwnerOrNull => owner;
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public string Name => Owner.Name;
    public Node Root { get { var n = this; while (n.Parent != null) n = n.Parent; return n; } }

    /// <summary>Raised after the local transform or the parent changed (layout listens to it).</summary>
    protected virtual void OnTransformChanged() { }
    protected virtual void OnParentChanged() { }

    internal void Attach(SceneObject o)
    {
        if (owner != null) throw new InvalidOperationException("node already belongs to an object");
        owner = o;
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees, applied in the order Z, X, Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>
    /// Matrices here apply left to right: scale, rotation, translation, then the parent's matrix in
    /// WorldMatrix. Quaternion products run the other way, so Rotation puts the parent on the left.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        // If the parent's matrix cannot be inverted, for instance with a zero scale, Invert yields
        // identity and the value is stored unchanged as the local position.
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Invert(Parent.WorldMatrix));
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>
    /// A per-axis product that ignores rotation: local (3,1,1) under a parent of (2,1,1) gives
    /// (6,1,1).
    /// </summary>
    public Vector3 WorldScale => Parent == null ? localScale : localScale * Parent.WorldScale;

    public Vector3 LocalToWorld(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 WorldToLocal(Vector3 world) => Vector3.Transform(world, Invert(WorldMatrix));

    static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    protected void MarkDirty()
    {
        if (!worldDirty)
        {
            worldDirty = true;
            // From a clean node every child is visited; from a dirty one only clean children are,
            // so repeated changes between reads stay cheap and dirty children get no further
            // OnTransformChanged.
            foreach (var c in children) c.MarkDirty();
        }
        else foreach (var c in children) if (!c.worldDirty) c.MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Moves this node under parent (null: to the root), keeping world placement when asked.</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");
        var o = Owner;
        bool wasActive = o.ActiveInHierarchy;
        // World values must be read before Parent changes, since they are computed through the old
        // parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = WorldScale;
        if (Parent != null) Parent.children.Remove(this);
        else o.Scene.Remove(o);
        // Must precede Scene.Add below, which ignores an object whose node still has a parent.
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            var scene = parent.Owner.Scene;
            SetSceneInHierarchy(scene);
        }
        else o.Scene.Add(o);
        // MarkDirty visits every child only from a clean node, so this makes the change of parent
        // reach them all.
        worldDirty = false;
        MarkDirty();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        o.Loop.Scenes.MarkChanged();
        bool nowActive = o.ActiveInHierarchy;
        // Activity is compared before and after the move, so components are switched only when the
        // new ancestors make a difference.
        if (wasActive != nowActive) PropagateActivity(nowActive);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept: Div(6, 2) is 3,
    /// Div(6, 0) is 6.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? Owner.Scene.IndexOf(Owner);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { Owner.Scene.Move(Owner, index); return; }
        var list = Parent.children;
        list.Remove(this);
        // The index counts after the removal: moving A to 2 in A, B, C gives B, C, A, and larger
        // values also land at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Owner.Loop.Scenes.MarkChanged();
        Parent.OnChildrenReordered();
    }


    protected virtual void OnChildrenReordered() { }

    public Node GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a "/"-separated path of names, each step among direct children.</summary>
    public Node? Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            // The first child with the name is taken without backtracking, so a later sibling of
            // the same name is not tried if the rest of the path fails.
            foreach (var c in n.children) if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>The names from the root down to this node, joined by "/".</summary>
    public string FullPath => Parent == null ? Owner.Name : Parent.FullPath + "/" + Owner.Name;

    public bool IsChildOf(Node other)
    {
        // The walk starts at this node, so a node counts as a child of itself.
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public void ForEachInHierarchy(Action<Node> action)
    {
        action(this);
        // Parents come before children, and the count is read again at each step, so children
        // appended by the action are visited too.
        for (int i = 0; i < children.Count; i++) children[i].ForEachInHierarchy(action);
    }

    /// <summary>
    /// Sets only the Scene reference; callers update the root lists.
    /// </summary>
    internal void SetSceneInHierarchy(Scene scene)
    {
        Owner.Scene = scene;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneInHierarchy(scene);
    }

    internal void PropagateActivity(bool active)
    {
        var o = Owner;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (active) comps[i].Activate(); else comps[i].Deactivate();
        }
        if (children.Count == 0) return;
        // a moment may move children about: walk a copy, borrowed so that toggling allocates nothing
        int n = children.Count;
        // The rented array may be longer than n, so the loop stops at n. It is cleared on return
        // so the pool keeps no nodes alive.
        var copy = System.Buffers.ArrayPool<Node>.Shared.Rent(n);
        children.CopyTo(copy);
        try
        {
            // going inactive reaches every child: one switched off by a deactivation above it still has live components
            for (int i = 0; i < n; i++)
                if (!active || copy[i].Owner.ActiveSelf) copy[i].PropagateActivity(active);
        }
        finally { System.Buffers.ArrayPool<Node>.Shared.Return(copy, true); }
    }

    internal void Detach()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent = null;
        Owner.Loop.Scenes.MarkChanged();
    }

    static Vector3 ToEuler(Quaternion q)
    {
        // Z, X, Y order: the inverse of FromEuler.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine past 1, where Asin gives NaN, so x is pinned to plus or minus
        // 90 degrees.
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Deg(x), Deg(y), Deg(z));
    }

    /// <summary>
    /// Negative angles wrap up by a full turn, so an angle set as -90 reads back as 270.
    /// </summary>
    static float Deg(float rad) { var d = rad * 180f / MathF.PI; return d < 0 ? d + 360f : d; }

    public static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        // applied Z first, then X, then Y
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * r)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * r)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * r);
    }
}
