using System.Numerics;
using Engine;

namespace Game;

public sealed partial class CircleManager
{
    /// <summary>A revivable and the place it registered at; it is always tested there, even after it moves.</summary>
    public readonly record struct RevivableSpot(Revivable m_Revivable, Vector3 m_RevivablePos);

    /// <summary>A crossing of two circles where the outline leaves one circle for the other.</summary>
    public sealed class Intersection
    {
        /// <summary>The crossing point, at height 0.</summary>
        public Vector3 m_Position;
        /// <summary>Working-list index of the circle the outline leaves here.</summary>
        public int m_FromIndex;
        public float m_FromAngle;
        /// <summary>Working-list index of the circle the outline continues on.</summary>
        public int m_ToIndex;
        public float m_ToAngle;

        // Walk state of the grouping: already in a closed outline, and the walk that last took it.
        internal bool m_Grouped;
        internal int m_Walk;

        internal Intersection Set(Vector3 position, int fromIndex, float fromAngle, int toIndex, float toAngle)
        {
            m_Position = position;
            m_FromIndex = fromIndex;
            m_FromAngle = fromAngle;
            m_ToIndex = toIndex;
            m_ToAngle = toAngle;
            m_Grouped = false;
            m_Walk = 0;
            return this;
        }
    }

    /// <summary>A piece of the outline: from <see cref="m_FromAngle"/> towards growing angles to <see cref="m_ToAngle"/>.</summary>
    public sealed class Arc
    {
        public bool m_Keep;
        public Circle? m_Circle;
        public float m_FromAngle;
        public float m_ToAngle;
        /// <summary>The circle's position when the arc was made (height kept: only the comparison uses it).</summary>
        public Vector3 m_Center;
        public float m_Radius;
        /// <summary>The wall drawn for the arc; null while the arc is not drawn.</summary>
        public CircleObject? m_CircleObject;

        /// <summary>Same circle, and angles, radius and centre each within 0.01.</summary>
        public bool IsEqual(Arc _Other) =>
            ReferenceEquals(m_Circle, _Other.m_Circle)
            && MathF.Abs(m_FromAngle - _Other.m_FromAngle) <= EqualTolerance
            && MathF.Abs(m_ToAngle - _Other.m_ToAngle) <= EqualTolerance
            && MathF.Abs(m_Radius - _Other.m_Radius) <= EqualTolerance
            && Vector3.Distance(m_Center, _Other.m_Center) <= EqualTolerance;

        internal const float EqualTolerance = 0.01f;
    }

    /// <summary>One closed outline, or the lone ring of a circle that crosses nothing.</summary>
    public sealed class ArcGroup
    {
        public readonly List<Arc> m_Arcs = new();
    }

    /// <summary>A drawn object: a disc, a fog disc or a wall.</summary>
    public sealed class CircleObject
    {
        public GameObject m_Go;
        /// <summary>Holds the mesh and the material (the engine's renderer is also its mesh holder).</summary>
        public MeshRenderer m_Mr;
        public Mesh m_Mesh;

        // Kept between rebuilds so an unchanged vertex count reuses its arrays.
        internal Vector3[] m_Vertices = Array.Empty<Vector3>();
        internal Vector2[] m_Uvs = Array.Empty<Vector2>();
        internal Vector3[] m_Normals = Array.Empty<Vector3>();
        internal int[] m_Indices = Array.Empty<int>();

        /// <summary>Flat-surface arrays of the given sizes, kept when the vertex count is unchanged.</summary>
        internal void Reserve(int _Vertices, int _Indices)
        {
            if (m_Vertices.Length == _Vertices) return;
            m_Vertices = new Vector3[_Vertices];
            m_Uvs = new Vector2[_Vertices];
            m_Normals = new Vector3[_Vertices];
            m_Indices = new int[_Indices];
        }

        public CircleObject(GameObject go, MeshRenderer renderer, Mesh mesh)
        {
            m_Go = go;
            m_Mr = renderer;
            m_Mesh = mesh;
        }
    }
}
