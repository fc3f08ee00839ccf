/*
 * Stores local position, rotation and scale as the source of truth and derives the world matrix
 * and rotation from them on demand. Setters for world values convert through the parent into local
 * ones; local changes call MarkDirty, which flags the subtree, and the next world read calls
 * Refresh, which brings the ancestors up to date first. SetParent keeps the parent link and the
 * child lists in step and reports to the GameObject, whose World keeps the order of the roots.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    private Transform? m_Parent;
    internal readonly List<Transform> m_Children = new();
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    /// <summary>
    /// When this is true it is true for the descendants as well: Refresh cleans a parent before its
    /// child, and MarkDirty relies on that to stop early.
    /// </summary>
    private bool m_Dirty = true;
    private Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    private Quaternion m_WorldRotation = Quaternion.Identity;

    internal Transform() { }

    public Transform? Parent => m_Parent;
    public int ChildCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];
    public IReadOnlyList<Transform> Children => m_Children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        // Normalised because CreateFromQuaternion expects a unit quaternion; another length would
        // distort the matrix.
        set { m_LocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(m_LocalRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return m_LocalToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return m_LocalToWorld.Translation; }
        set => LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return m_WorldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to solve for
        // local.
        set => LocalRotation = m_Parent == null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = m_LocalScale;
            for (var p = m_Parent; p != null; p = p.m_Parent) s *= p.m_LocalScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation alone, vectors scale and
    /// rotation. Under an unrotated transform at (10,0,0) with scale 2, (1,0,0) becomes (12,0,0),
    /// (1,0,0) and (2,0,0) in turn.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 gives no usable direction, so the rotation is kept.
        if (dir.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(dir, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = m_LocalRotation * MathX.Euler(eulerDegrees);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_Parent) return;
        // Walks up from the new parent, which also catches parenting to itself; a loop would keep
        // Root from ever ending.
        for (var p = parent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before the links change, since these getters go through m_Parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        bool wasRoot = m_Parent == null;
        m_Parent?.m_Children.Remove(this);
        m_Parent = parent;
        parent?.m_Children.Add(this);
        GameObject.OnParentChanged(wasRoot);
        GameObject.World.Colliders?.BodiesChanged();

        if (worldPositionStays)
        {
            m_LocalPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            m_LocalRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Solved per axis: world scale 2 under a parent of world scale 4 becomes local 0.5.
            m_LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed even when the local values are kept, because the new parent changes the world
        // matrix.
        MarkDirty();
    }

    /// <summary>
    /// A parent axis of scale 0 yields 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public int SiblingIndex
    {
        get => m_Parent?.m_Children.IndexOf(this) ?? GameObject.RootIndex();
    }

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) { GameObject.SetRootIndex(index); return; }
        var list = m_Parent.m_Children;
        list.Remove(this);
        // The index counts among the remaining siblings: moving A to 1 in A, B, C gives B, A, C.
        // Clamping lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or by a "A/B/C" path of names; null when missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { t = t.m_Parent; if (t == null) return null; continue; }
            Transform? next = null;
            // Takes the first child of that name and does not back up: with two children called A,
            // "A/B" gives null when only the second has a B.
            foreach (var c in t.m_Children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in m_Children)
        {
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public string PathFrom(Transform? ancestor)
    {
        var parts = new Stack<string>();
        // The ancestor's own name is left out; with null, or one that is not above this transform,
        // the path begins at the root.
        for (var t = this; t != null && t != ancestor; t = t.m_Parent) parts.Push(t.Name);
        return string.Join("/", parts);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_Parent) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Only the list changes; the child's m_Parent link stays.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => m_Children.Remove(child);

    private void MarkDirty()
    {
        if (m_Dirty) return;
        m_Dirty = true;
        foreach (var c in m_Children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!m_Dirty) return;
        // System.Numerics uses row vectors, so factors apply left to right: scale, rotation,
        // translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
        if (m_Parent == null)
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
        }
        else
        {
            m_LocalToWorld = local * m_Parent.LocalToWorld;
            // Quaternion products apply the right factor first, hence the opposite order to the
            // matrices.
            m_WorldRotation = Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        }
        m_Dirty = false;
    }
}
