/*
 * Builds node layouts in code for the path tests, on top of the headless world that TestRig
 * provides. Nodes are created first, then joined by straight or Bezier links, and PathOf finally
 * lists them in walking order. ThreeNodes packages the layout most path tests start from and owns
 * the world it lives in.
 */
using System.Numerics;
using CustomPackages;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Paths;

/// <summary>A headless world to lay nodes and links out in code.</summary>
public sealed class PathWorld : TestRig
{
    public Node Node(string name, float x, float y, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, z);
        return go.AddComponent<Node>();
    }

    public Link_Straight Straight(Node from, Node to)
    {
        var link = new GameObject($"{from.GameObject.Name}-{to.GameObject.Name}").AddComponent<Link_Straight>();
        link.Join(from, to);
        return link;
    }

    public Link_Bezier Bezier(Node from, Node to, Vector3 control)
    {
        var go = new GameObject($"{from.GameObject.Name}~{to.GameObject.Name}");
        var controlGo = new GameObject("Control");
        controlGo.Transform.Position = control;
        var link = go.AddComponent<Link_Bezier>();
        // The control transform is set before Join, so the link has its full shape by the time its
        // nodes know it.
        link.ControlTr = controlGo.Transform;
        link.Join(from, to);
        return link;
    }

    /// <summary>
    /// Nodes are not checked for links here; a missing one shows up when the path is measured.
    /// </summary>
    public static NodePath PathOf(NodePath.MovingMode mode, params Node[] nodes)
    {
        var path = new NodePath { Mode = mode };
        path.Path.AddRange(nodes);
        return path;
    }
}

/// <summary>A three-node layout, A (0,0,0), B (4,0,0), C (4,0,3): links A-B and B-C, 7 units in all.</summary>
public sealed class ThreeNodes : IDisposable
{
    /// <summary>
    /// World is filled by its property initializer, which runs before this body. C and A stay
    /// unlinked, so a LOOP path throws until a test adds that link.
    /// </summary>
    public ThreeNodes()
    {
        A = World.Node("A", 0, 0, 0);
        B = World.Node("B", 4, 0, 0);
        C = World.Node("C", 4, 0, 3);
        World.Straight(A, B);
        World.Straight(B, C);
    }

    public PathWorld World { get; } = new();
    public Node A { get; }
    public Node B { get; }
    public Node C { get; }

    /// <summary>
    /// Returns a new path on each call, over the same nodes and links.
    /// </summary>
    public NodePath Path(NodePath.MovingMode mode) => PathWorld.PathOf(mode, A, B, C);

    public void Dispose() => World.Dispose();
}
