/*
 * Loads a small track from a JSON level and lets a NodeAgent drive around it, covering what the
 * code-built path tests do not: references resolved from a file and movement over time. The
 * constructor writes the level, starts a rig on those assets and loads the scene, so the test
 * begins with nodes and links already joined. The test then steps the world and compares the
 * cart's position with the distance its speed should have covered.
 */
using System.Numerics;
using CustomPackages;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Paths;

/// <summary>Nodes, links and an agent laid out in a level file, as the scene would hold them.</summary>
public sealed class PathSceneTests : IDisposable
{
    private readonly TestRig m_Rig;

    public PathSceneTests()
    {
        // References are paths from the scene root, such as Track/CA/Control, so renaming or
        // moving an object means updating each ref to it. The links are listed in walking order,
        // A-B, B-C and C-A, which closes the loop the cart needs.
        var assets = new TempAssets("paths").Write("Scenes/Track.json", """
            { "objects": [
              { "name": "Track",
                "children": [
                  { "name": "A", "position": [0, 0, 0], "components": [ { "type": "CustomPackages.Node" } ] },
                  { "name": "B", "position": [6, 0, 0], "components": [ { "type": "CustomPackages.Node" } ] },
                  { "name": "C", "position": [6, 0, 8], "components": [ { "type": "CustomPackages.Node" } ] },
                  { "name": "AB", "components": [ { "type": "CustomPackages.Link_Straight",
                      "m_FromNode": { "ref": "Track/A", "component": "CustomPackages.Node" },
                      "m_ToNode": { "ref": "Track/B", "component": "CustomPackages.Node" } } ] },
                  { "name": "BC", "components": [ { "type": "CustomPackages.Link_Straight",
                      "m_FromNode": { "ref": "Track/B", "component": "CustomPackages.Node" },
                      "m_ToNode": { "ref": "Track/C", "component": "CustomPackages.Node" } } ] },
                  { "name": "CA", "components": [ { "type": "CustomPackages.Link_Bezier",
                      "m_FromNode": { "ref": "Track/C", "component": "CustomPackages.Node" },
                      "m_ToNode": { "ref": "Track/A", "component": "CustomPackages.Node" },
                      "m_ControlTr": { "ref": "Track/CA/Control" } } ],
                    "children": [ { "name": "Control", "position": [3, 0, 4] } ] },
                  { "name": "Cart", "components": [ { "type": "CustomPackages.NodeAgent", "m_Speed": 6, "m_RotLerpFactor": 10,
                      "m_NodePath": { "m_MovingMode": "LOOP", "m_Path": [
                        { "ref": "Track/A", "component": "CustomPackages.Node" },
                        { "ref": "Track/B", "component": "CustomPackages.Node" },
                        { "ref": "Track/C", "component": "CustomPackages.Node" } ] } } ] } ] } ] }
            """);
        m_Rig = new TestRig(assets);
        // The name matches Scenes/Track.json written above; the rig must already hold those assets
        // when the scene is requested.
        m_Rig.World.Scenes.LoadSceneNow("Track");
    }

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void Links_from_the_file_join_their_nodes_and_the_agent_loops_over_them()
    {
        var cart = m_Rig.World.FindObjectOfType<NodeAgent>()!;
        var path = cart.NodePath;

        // 6 + 8, then the curve back: its control point lies on the straight line C-A, so 10 more.
        Assert.Equal(24f, path.GetLength(), 1);

        // At speed 6, sixty steps of 1/60 s cover 6 units, the exact length of A-B, so the cart
        // stands on B.
        m_Rig.Step(60);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), cart.Transform.Position) < 1e-3f);
        m_Rig.Step(120);
        // 18 units: 4 into the closing curve, where distance maps to the curve parameter.
        var expected = new Vector3(6, 0, 8) + (new Vector3(0, 0, 0) - new Vector3(6, 0, 8)) * (4f / path.NodeLinks[2].Length);
        // Four of roughly 10 units along the curve is t = 0.4, which gives about (3.6, 0, 4.8).
        // With the control point at the midpoint of C-A the curve is linear in t, so a plain
        // interpolation can serve as the expected value.
        Assert.True(Vector3.Distance(expected, cart.Transform.Position) < 1e-2f, cart.Transform.Position.ToString());
        Assert.True(path.NodeLinks[2].m_Forward);
    }
}
