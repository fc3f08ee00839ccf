using System.Numerics;

namespace Engine;

/// <summary>
/// A closed path through control points placed in the level: one cubic Bezier segment between each pair of
/// neighbours (the last point joins the first), with handles taken from the points around them (Catmull-Rom),
/// so the path passes through every point and stays smooth across the join.
/// Sampled by distance through an arc-length table, so equal steps of distance move at constant speed.
/// The control points are the transforms listed in <c>m_ControlPoints</c>, or the object's children in order
/// when the list is empty. Their world positions are read once, on first use; call <see cref="Rebuild"/> after
/// moving them.
/// </summary>
public sealed class BezierPath : Behaviour
{
    /// <summary>Table entries per segment; enough to keep the speed error far below a percent.</summary>
    public const int SamplesPerSegment = 64;

    [Serialized] private List<Transform> m_ControlPoints = new();

    private Vector3[] m_Anchors = Array.Empty<Vector3>();
    // Four Bezier points per segment.
    private Vector3[] m_Bezier = Array.Empty<Vector3>();
    // Distance from the start at each table entry; entry j is segment j / S at t = (j % S) / S.
    private float[] m_Distances = Array.Empty<float>();
    private float m_Length;
    private bool m_Built;
    private bool m_UseGivenPoints;

    /// <summary>The transforms that give the points; empty when the children do.</summary>
    public List<Transform> ControlPoints => m_ControlPoints;

    public int SegmentCount { get { EnsureBuilt(); return m_Anchors.Length >= 2 ? m_Anchors.Length : 0; } }

    /// <summary>Length of one lap.</summary>
    public float Length { get { EnsureBuilt(); return m_Length; } }

    /// <summary>Uses these world points instead of the level's transforms, and builds the table now.</summary>
    public void SetControlPoints(IEnumerable<Vector3> worldPoints)
    {
        ArgumentNullException.ThrowIfNull(worldPoints);
        m_Anchors = worldPoints.ToArray();
        m_UseGivenPoints = true;
        BuildTable();
    }

    /// <summary>Reads the control points again (after they moved) and rebuilds the table.</summary>
    public void Rebuild()
    {
        if (!m_UseGivenPoints) m_Anchors = ReadControlPoints();
        BuildTable();
    }

    public Vector3 GetPointAtDistance(float distance)
    {
        Sample(distance, out var position, out _);
        return position;
    }

    /// <summary>Unit travel direction at the distance; zero when the path has no extent.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        Sample(distance, out _, out var direction);
        return direction;
    }

    /// <summary>The rotation looking along the travel direction, with +y as close to world up as it can be.</summary>
    public Quaternion GetRotationAtDistance(float distance) => MathX.LookRotation(GetDirectionAtDistance(distance));

    /// <summary>Distance along one lap at which the path passes control point <paramref name="index"/>.</summary>
    public float GetDistanceOfControlPoint(int index)
    {
        EnsureBuilt();
        if ((uint)index >= (uint)m_Anchors.Length) throw new ArgumentOutOfRangeException(nameof(index));
        return m_Distances.Length == 0 ? 0f : m_Distances[index * SamplesPerSegment];
    }

    /// <summary>Position and unit direction at a distance; any distance works, laps wrap both ways.</summary>
    public void Sample(float distance, out Vector3 position, out Vector3 direction)
    {
        EnsureBuilt();
        int n = m_Anchors.Length;
        if (n == 0) { position = Transform.Position; direction = Vector3.Zero; return; }
        if (n == 1 || m_Length <= 0f) { position = m_Anchors[0]; direction = Vector3.Zero; return; }

        float d = Wrap(distance, m_Length);
        var table = m_Distances;
        // Last entry whose distance is at most d.
        int lo = 0, hi = table.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= d) lo = mid; else hi = mid;
        }
        float span = table[lo + 1] - table[lo];
        float frac = span > 0f ? Math.Clamp((d - table[lo]) / span, 0f, 1f) : 0f;
        int segment = lo / SamplesPerSegment;
        float t0 = (float)(lo % SamplesPerSegment) / SamplesPerSegment;
        float t = t0 + frac / SamplesPerSegment;

        int b = segment * 4;
        var a0 = m_Bezier[b]; var a1 = m_Bezier[b + 1]; var a2 = m_Bezier[b + 2]; var a3 = m_Bezier[b + 3];
        // The speed changes inside a table step; a Newton step on the chord from the entry takes that out.
        float wanted = d - table[lo];
        if (wanted > 0f)
        {
            var start = Evaluate(a0, a1, a2, a3, t0);
            float speed = Derivative(a0, a1, a2, a3, t).Length();
            if (speed > 1e-6f)
            {
                float refined = t - (Vector3.Distance(start, Evaluate(a0, a1, a2, a3, t)) - wanted) / speed;
                t = Math.Clamp(refined, t0, t0 + 1f / SamplesPerSegment);
            }
        }
        position = Evaluate(a0, a1, a2, a3, t);
        direction = MathX.SafeNormalize(Derivative(a0, a1, a2, a3, t));
        if (direction == Vector3.Zero)
        {
            // A cusp (handles on the anchors): the chord of the table step still says where the path goes.
            direction = MathX.SafeNormalize(PointAtEntry(lo + 1) - PointAtEntry(lo));
        }
    }

    private void EnsureBuilt()
    {
        if (m_Built) return;
        if (!m_UseGivenPoints) m_Anchors = ReadControlPoints();
        BuildTable();
    }

    private Vector3[] ReadControlPoints()
    {
        var points = new List<Vector3>();
        if (m_ControlPoints.Count > 0)
        {
            foreach (var tr in m_ControlPoints)
                if (tr.IsAlive()) points.Add(tr.Position);
        }
        else
        {
            foreach (var child in Transform.Children)
                if (child.IsAlive()) points.Add(child.Position);
        }
        return points.ToArray();
    }

    private void BuildTable()
    {
        m_Built = true;
        int n = m_Anchors.Length;
        m_Length = 0f;
        if (n < 2)
        {
            m_Bezier = Array.Empty<Vector3>();
            m_Distances = Array.Empty<float>();
            return;
        }

        m_Bezier = new Vector3[n * 4];
        for (int i = 0; i < n; i++)
        {
            var p0 = m_Anchors[(i + n - 1) % n];
            var p1 = m_Anchors[i];
            var p2 = m_Anchors[(i + 1) % n];
            var p3 = m_Anchors[(i + 2) % n];
            m_Bezier[i * 4] = p1;
            m_Bezier[i * 4 + 1] = p1 + (p2 - p0) / 6f;
            m_Bezier[i * 4 + 2] = p2 - (p3 - p1) / 6f;
            m_Bezier[i * 4 + 3] = p2;
        }

        int entries = n * SamplesPerSegment + 1;
        m_Distances = new float[entries];
        // Summed in double so long paths keep their precision.
        double total = 0;
        var previous = PointAtEntry(0);
        for (int j = 1; j < entries; j++)
        {
            var p = PointAtEntry(j);
            total += Vector3.Distance(previous, p);
            m_Distances[j] = (float)total;
            previous = p;
        }
        m_Length = (float)total;
    }

    private Vector3 PointAtEntry(int entry)
    {
        int segment = Math.Min(entry / SamplesPerSegment, m_Anchors.Length - 1);
        float t = (entry - segment * SamplesPerSegment) / (float)SamplesPerSegment;
        int b = segment * 4;
        return Evaluate(m_Bezier[b], m_Bezier[b + 1], m_Bezier[b + 2], m_Bezier[b + 3], t);
    }

    private static float Wrap(float distance, float length)
    {
        if (!float.IsFinite(distance)) return 0f;
        float d = distance % length;
        if (d < 0f) d += length;
        // Adding the length to a tiny negative remainder can round up to the length itself.
        return d >= length ? 0f : d;
    }

    private static Vector3 Evaluate(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    private static Vector3 Derivative(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return 3f * u * u * (b - a) + 6f * u * t * (c - b) + 3f * t * t * (d - c);
    }
}
