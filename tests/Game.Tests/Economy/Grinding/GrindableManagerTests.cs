/*
 * Checks which grindable nodes GrindableManager offers for a currency, in a GrindWorld with a
 * depot, two trees on the level's ground and one on an unreachable island. The tests revive trees,
 * before play or during it, and step frames of 0.02 s around the half-second delay before asking
 * the manager. The depot is the hub the pass measures from, and leaving it out keeps the manager
 * inactive.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Grinding;

/// <summary>A depot the reachability pass measures from.</summary>
public sealed class TestDepot : Behaviour, IResourceHub
{
    public Vector3 GetHubPosition() => Transform.Position;
}

/// <summary>Which nodes the depot workers may walk to: filed after the delay, only along complete paths.</summary>
public sealed class GrindableManagerTests
{
    private const string Depot = """{ "name": "Depot", "position": [0, 0, 5], "components": [ { "type": "Game.Tests.Economy.Grinding.TestDepot" } ] }""";

    // A separate island far off the level's ground: no complete path reaches it.
    private const string Island = """{ "name": "FarIsland", "position": [60, 0, 0], "components": [ { "type": "NavSurface", "m_Shape": "Circle", "m_Radius": 6 } ] }""";

    /// <summary>
    /// Drops the null left by an absent depot before joining, so the JSON child list gets no stray
    /// comma.
    /// </summary>
    private static GrindWorld World(bool withDepot = true) => new(string.Join(",", new[]
    {
        withDepot ? Depot : null,
        Island,
        GrindWorld.NodeJson("Tree", "NearTree", new Vector3(4, 0, 5)),
        GrindWorld.NodeJson("Tree", "FarTree", new Vector3(-10, 0, -8)),
        GrindWorld.NodeJson("Tree", "IslandTree", new Vector3(60, 0, 0)),
    }.Where(s => s != null)));

    private static GrindableManager Manager => GrindableManager.Instance!;

    private static void ReviveAll(GrindWorld w)
    {
        foreach (var name in new[] { "NearTree", "FarTree", "IslandTree" }) w.Node(name).Revivable!.Revive(true);
    }

    [Fact]
    public void Nodes_are_filed_half_a_second_after_play_starts_and_only_along_complete_paths()
    {
        using var w = World();
        ReviveAll(w);
        var wood = w.Node("NearTree").GetCurrencyData()!;
        w.StartPlaying();
        Assert.True(Manager.IsActive);
        Assert.False(Manager.IsGrindableAvailable(wood));
        // StartPlaying has already run one frame in the play phase, so this reaches about 0.42 s
        // and the next ten frames about 0.62 s, on either side of the delay.
        w.Frames(20); // 0.4 s: still waiting
        Assert.False(Manager.IsGrindableAvailable(wood));
        w.Frames(10);
        Assert.True(Manager.IsGrindableAvailable(wood));

        // The nearest grindable node, from either side; the island's node never came in.
        Assert.Same(w.Node("NearTree"), Manager.FindNearestCurrency(wood, new Vector3(5, 0, 5)));
        Assert.Same(w.Node("FarTree"), Manager.FindNearestCurrency(wood, new Vector3(-9, 0, -9)));
        // The island tree is just 1 unit from this point, so a search by distance alone would
        // return it.
        Assert.NotSame(w.Node("IslandTree"), Manager.FindNearestCurrency(wood, new Vector3(59, 0, 0)));
    }

    [Fact]
    public void Exhausted_nodes_are_skipped_by_the_search_yet_the_currency_stays_available()
    {
        using var w = World();
        ReviveAll(w);
        var wood = w.Node("NearTree").GetCurrencyData()!;
        w.StartPlaying();
        w.Frames(30);
        foreach (var name in new[] { "NearTree", "FarTree" })
        {
            var node = w.Node(name);
            while (node.CanBeGrinded()) node.GrindHit(node.Transform.Position, 1, 0, false);
        }
        Assert.Null(Manager.FindNearestCurrency(wood, Vector3.Zero));
        // Availability tells whether a node is filed for the currency, so it outlasts the trees'
        // last hit.
        Assert.True(Manager.IsGrindableAvailable(wood));
    }

    [Fact]
    public void A_node_revived_during_play_is_filed_after_the_delay_and_a_level_without_a_depot_runs_no_pass()
    {
        using (var w = World())
        {
            var wood = w.Node("NearTree").GetCurrencyData()!;
            w.StartPlaying();
            w.Frames(40);
            Assert.False(Manager.IsGrindableAvailable(wood)); // nothing revived yet

            w.Node("FarTree").Revivable!.Revive(false);
            Assert.True(Manager.IsPassPending);
            w.Frames(20);
            Assert.False(Manager.IsGrindableAvailable(wood));
            w.Frames(10);
            // NearTree is closer to the origin (about 6.4 against 12.8) but was not revived, so
            // FarTree is the answer.
            Assert.Same(w.Node("FarTree"), Manager.FindNearestCurrency(wood, Vector3.Zero));
        }

        // The first world is disposed before this one is built, because Manager reads a static
        // Instance.
        using (var w = World(withDepot: false))
        {
            ReviveAll(w);
            w.StartPlaying();
            w.Frames(60);
            Assert.False(Manager.IsActive);
            Assert.False(Manager.IsGrindableAvailable(w.Node("NearTree").GetCurrencyData()!));
        }
    }
}
