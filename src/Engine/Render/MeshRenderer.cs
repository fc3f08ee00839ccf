namespace Engine;

/// <summary>
/// Draws a mesh (a run-time or asset <see cref="Engine.Mesh"/>, or a primitive shape) with one material per
/// sub-mesh; a mesh with one sub-mesh uses the first material.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    [Serialized] private PrimitiveType m_Primitive;
    [Serialized] private Mesh? m_Mesh;
    [Serialized] private List<Material> m_Materials = new();

    /// <summary>Slot in the world's renderer list while enabled; -1 otherwise.</summary>
    internal int m_RenderIndex = -1;

    /// <summary>The mesh drawn: the assigned one, else the primitive's shared mesh, else null.</summary>
    public Mesh? Mesh
    {
        get => m_Mesh ?? (m_Primitive != PrimitiveType.None ? Mesh.Primitive(m_Primitive) : null);
        set => m_Mesh = value;
    }

    /// <summary>A primitive shape, used when no mesh is assigned.</summary>
    public PrimitiveType Primitive { get => m_Primitive; set => m_Primitive = value; }

    /// <summary>The renderer's materials; it owns them, so editing one changes this object only.</summary>
    public List<Material> Materials => m_Materials;

    /// <summary>The first material; a plain white one is made when the list is empty.</summary>
    public Material Material
    {
        get
        {
            if (m_Materials.Count == 0) m_Materials.Add(new Material());
            return m_Materials[0];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (m_Materials.Count == 0) m_Materials.Add(value);
            else m_Materials[0] = value;
        }
    }

    public void SetMaterials(IEnumerable<Material> materials)
    {
        m_Materials.Clear();
        m_Materials.AddRange(materials);
    }

    /// <summary>The mesh's bounds in world space (an axis-aligned box around the transformed mesh box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            var b = mesh.Bounds;
            var m = Transform.LocalToWorld;
            var centre = System.Numerics.Vector3.Transform(b.Center, m);
            var e = b.Extents;
            var ext = new System.Numerics.Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(centre, ext);
        }
    }

    protected override void OnEnabled() => RenderScene.Of(World).Add(this);
    protected override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
