using Engine;

namespace CustomPackages;

/// <summary>A point of a path graph; the links touching it register their far ends here.</summary>
public sealed class Node : Behaviour
{
    // Filled by the links at their creation, not by files.
    private List<Node>? m_ReachableNodes;
    private List<NodeLink>? m_Links;

    public IReadOnlyList<Node> ReachableNodes => (IReadOnlyList<Node>?)m_ReachableNodes ?? Array.Empty<Node>();
    public IReadOnlyList<NodeLink> Links => (IReadOnlyList<NodeLink>?)m_Links ?? Array.Empty<NodeLink>();

    /// <summary>Adds a neighbour; registering the same one twice lists it twice.</summary>
    public void RegisterLink(Node _Target, Link _Link, bool _Forward)
    {
        m_ReachableNodes ??= new List<Node>();
        m_Links ??= new List<NodeLink>();
        m_ReachableNodes.Add(_Target);
        m_Links.Add(new NodeLink(_Link, _Forward));
    }

    public bool IsNodeReachable(Node _Target) => m_ReachableNodes != null && m_ReachableNodes.Contains(_Target);

    /// <summary>The link to the first occurrence of the neighbour; null when it is not one.</summary>
    public NodeLink? GetLink(Node _Target)
    {
        if (m_ReachableNodes == null || m_Links == null) return null;
        int index = m_ReachableNodes.IndexOf(_Target);
        return index < 0 ? null : m_Links[index];
    }
}
