using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>
/// Joins two nodes. At creation it registers itself on both, forward on its start node and backward on its
/// end node, so every link can be walked both ways. Shape data is measured once, on first use, and kept.
/// </summary>
public abstract class Link : Behaviour
{
    [Serialized] protected Node? m_FromNode;
    [Serialized] protected Node? m_ToNode;
    protected bool m_HasCache;
    protected float m_Length;

    private bool m_Registered;

    public Node? FromNode => m_FromNode;
    public Node? ToNode => m_ToNode;

    public abstract Vector3 GetPositionByTime(float _Time);
    public abstract Vector3 GetPositionByDistance(float _Distance);
    public abstract float GetLength();
    public abstract void ComputeCache();

    /// <summary>Sets the ends of a link made in code and registers it on both (done once).</summary>
    public void Join(Node _FromNode, Node _ToNode)
    {
        ArgumentNullException.ThrowIfNull(_FromNode);
        ArgumentNullException.ThrowIfNull(_ToNode);
        if (m_Registered) throw new InvalidOperationException($"Link '{GameObject.Name}' already joins its nodes");
        m_FromNode = _FromNode;
        m_ToNode = _ToNode;
        Register();
    }

    protected override void OnCreate() => Register();

    /// <summary>The current position of a node, or of this object when the node is missing.</summary>
    protected Vector3 PositionOf(Node? node) => node.IsAlive() ? node!.Transform.Position : Transform.Position;

    private void Register()
    {
        // A link made in code gets its ends later, through Join.
        if (m_Registered || m_FromNode == null || m_ToNode == null) return;
        m_Registered = true;
        m_FromNode.RegisterLink(m_ToNode, this, true);
        m_ToNode.RegisterLink(m_FromNode, this, false);
    }
}
