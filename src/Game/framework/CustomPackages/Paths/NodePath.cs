using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>
/// Nodes walked in order by distance. The links between them are looked up once, on first use: a loop also
/// walks from the last node back to the first, a ping-pong walks the same links back to the start, and a
/// teleport run jumps from the last node straight to the first. Distances of any size wrap around the length.
/// </summary>
public sealed class NodePath
{
    public enum MovingMode { TELEPORT = 0, PING_PONG = 1, LOOP = 2 }

    public delegate void OnNodeReached(int _NodeIndex, Node _Node, float _NewDistance);

    public event OnNodeReached? onNodeReached;

    [Serialized] private List<Node> m_Path = new();
    [Serialized] private MovingMode m_MovingMode;

    private bool m_HasCache;
    private readonly List<NodeLink> m_NodeLinks = new();
    // Summed length at the end of each entry, in walking order.
    private readonly List<float> m_Ends = new();
    private float m_Length;

    public List<Node> Path => m_Path;
    public MovingMode Mode { get => m_MovingMode; set => m_MovingMode = value; }
    public IReadOnlyList<NodeLink> NodeLinks { get { ComputeCache(); return m_NodeLinks; } }

    public float GetLength()
    {
        ComputeCache();
        return m_Length;
    }

    /// <summary>The distance at which the walk first passes the node; the path length when it never does.</summary>
    public float GetNodeDistance(Node _Node)
    {
        ComputeCache();
        float sum = 0f;
        foreach (var entry in m_NodeLinks)
        {
            if (entry.StartNode == _Node) return sum;
            sum += entry.Length;
            if (entry.EndNode == _Node) return sum;
        }
        return m_Length;
    }

    public Vector3 GetPosByDistance(float _Distance)
    {
        ComputeCache();
        if (m_NodeLinks.Count == 0) return StartPosition();
        int index = FindEntry(Reduce(_Distance), out float local);
        return m_NodeLinks[index].GetPositionByTravelDistance(local);
    }

    /// <summary>
    /// The position at <paramref name="_To"/> and the rotation looking from the point at <paramref name="_From"/>
    /// toward it. Listeners hear of the first node when starting from zero and of the node left behind when
    /// the move crosses into another link.
    /// </summary>
    public Vector3 MoveByDistance(float _From, float _To, out Quaternion _Rotation) =>
        MoveByDistance(_From, _To, out _Rotation, out _);

    /// <param name="_HasDirection">False when both points coincide and the rotation says nothing.</param>
    public Vector3 MoveByDistance(float _From, float _To, out Quaternion _Rotation, out bool _HasDirection)
    {
        ComputeCache();
        if (m_NodeLinks.Count == 0)
        {
            _Rotation = Quaternion.Identity;
            _HasDirection = false;
            return StartPosition();
        }

        int fromEntry = FindEntry(Reduce(_From), out float fromLocal);
        int toEntry = FindEntry(Reduce(_To), out float toLocal);

        var handlers = onNodeReached;
        if (handlers != null)
        {
            if (_From < float.Epsilon) handlers(0, m_Path[0], 2f * float.Epsilon);
            if (fromEntry != toEntry)
            {
                var passed = m_NodeLinks[fromEntry].EndNode;
                if (passed != null) handlers(m_Path.IndexOf(passed), passed, GetNodeDistance(passed) + float.Epsilon);
            }
        }

        var fromPoint = m_NodeLinks[fromEntry].GetPositionByTravelDistance(fromLocal);
        var toPoint = m_NodeLinks[toEntry].GetPositionByTravelDistance(toLocal);
        var direction = toPoint - fromPoint;
        _HasDirection = MathX.SafeNormalize(direction) != Vector3.Zero;
        _Rotation = _HasDirection ? MathX.LookRotation(direction) : Quaternion.Identity;
        return toPoint;
    }

    /// <summary>Looks the links up; every pair of consecutive nodes must be joined.</summary>
    public void ComputeCache()
    {
        if (m_HasCache) return;
        m_NodeLinks.Clear();
        m_Ends.Clear();
        m_Length = 0f;
        int last = m_Path.Count - 1;
        for (int b = 0; b <= last; b++)
        {
            if (b < last) Append(m_Path[b], m_Path[b + 1]);
            else if (m_MovingMode == MovingMode.LOOP && last > 0) Append(m_Path[last], m_Path[0]);
        }
        if (m_MovingMode == MovingMode.PING_PONG && m_Path.Count >= 2)
        {
            for (int j = last - 1; j >= 0; j--) Append(m_Path[j + 1], m_Path[j]);
        }
        m_HasCache = true;
    }

    private void Append(Node from, Node to)
    {
        var entry = from.GetLink(to) ?? throw new InvalidOperationException(
            $"Path nodes '{from.GameObject.Name}' and '{to.GameObject.Name}' are not joined by a link");
        m_NodeLinks.Add(entry);
        m_Length += entry.Length;
        m_Ends.Add(m_Length);
    }

    // The remainder keeps the sign of the distance, as it always has.
    private float Reduce(float distance) => m_Length > 0f && float.IsFinite(distance) ? distance % m_Length : 0f;

    /// <summary>The first entry ending beyond the distance, and the distance into it.</summary>
    private int FindEntry(float reduced, out float local)
    {
        for (int i = 0; i < m_Ends.Count; i++)
        {
            if (m_Ends[i] > reduced)
            {
                local = reduced - (i == 0 ? 0f : m_Ends[i - 1]);
                return i;
            }
        }
        // Rounding left the distance at the very end: stand at the end of the last link.
        int lastEntry = m_Ends.Count - 1;
        local = m_NodeLinks[lastEntry].Length;
        return lastEntry;
    }

    private Vector3 StartPosition() => m_Path.Count > 0 && m_Path[0].IsAlive() ? m_Path[0].Transform.Position : Vector3.Zero;
}
