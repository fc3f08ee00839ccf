using System.Numerics;

namespace CustomPackages;

/// <summary>A link seen from one of its nodes: forward when that node is the link's start.</summary>
public sealed record NodeLink(Link m_Link, bool m_Forward)
{
    /// <summary>Where travel along this entry begins.</summary>
    public Node? StartNode => m_Forward ? m_Link.FromNode : m_Link.ToNode;

    /// <summary>Where travel along this entry ends.</summary>
    public Node? EndNode => m_Forward ? m_Link.ToNode : m_Link.FromNode;

    public float Length => m_Link.GetLength();

    /// <summary>The point <paramref name="_Distance"/> into the entry, counted in travel direction.</summary>
    public Vector3 GetPositionByTravelDistance(float _Distance) =>
        m_Link.GetPositionByDistance(m_Forward ? _Distance : m_Link.GetLength() - _Distance);
}
