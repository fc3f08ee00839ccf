/*
 * Loads the real level assets in a headless world and checks the rules that other code builds on:
 * names, parents, step counts and which islands can be walked to. Place puts a level at the origin
 * without rotation, so coordinates in the tests are also positions within the level. The
 * navigation tests switch obstacles off and on to stand for repairs, then ask for paths from the
 * centre. No frame is stepped here, so loading, placing and path queries must work straight away.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Platform;

namespace Game.Tests.Level;

/// <summary>The authored planets: every level asset loads strictly, and the first planet is laid out as planned.</summary>
public sealed class LevelContentTests : IDisposable
{
    private readonly HeadlessHost m_Host;

    public LevelContentTests()
    {
        // PlatformServices is static and outlives a test, so it is reset here and again in Dispose
        // to keep one test's state from the next.
        PlatformServices.Reset();
        m_Host = new HeadlessHost(new HeadlessOptions { Assemblies = Boot.Assemblies });
        Boot.Configure(m_Host.World, new RemoteVariablesService());
    }

    public void Dispose()
    {
        m_Host.Dispose();
        PlatformServices.Reset();
    }

    private World World => m_Host.World;

    private List<LevelData> Levels() => World.Assets.LoadAll<LevelData>("Levels");

    private GameObject Place(string levelData)
    {
        // The name is the asset's, such as "Level_1", and is looked up under "Levels/".
        var data = World.Assets.Load<LevelData>("Levels/" + levelData);
        return World.Instantiate(data.LevelPrefab!, Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void Every_level_asset_and_its_template_load_and_the_game_scene_lists_them_in_order()
    {
        var failures = new List<string>();
        var levels = Levels();
        // Fixes both the set and the order of the levels, so adding a level means extending this
        // list. It stands outside the try, so a wrong list fails at once.
        Assert.Equal(new[] { "Level_1", "Level_2" }, levels.Select(l => l.Name));
        foreach (var data in levels)
        {
            // Failures are collected so that one broken level doesn't hide another. Only load
            // errors, the missing Level component and failed assertions are caught; anything else
            // ends the test.
            try
            {
                Assert.False(string.IsNullOrWhiteSpace(data.LevelName), data.Name + " has no name");
                var placed = World.Instantiate(data.LevelPrefab!, Vector3.Zero, Quaternion.Identity);
                var level = placed.GetComponent<Game.Level>() ?? throw new InvalidOperationException(data.Name + ": no Level on the root");
                Assert.NotNull(level.m_PlayerSpot);
                Assert.NotNull(level.m_SpaceshipTr);
                // The level choice counts steps from the file; the placed level must agree.
                Assert.Equal(level.GetGoalStepCount(), LevelTemplates.GoalStepCount(World.Assets, data.LevelPrefab!));
                // Removed before the next level is placed, so that two levels don't stand in the
                // world together.
                World.DestroyNow(placed);
            }
            catch (Exception e) when (e is AssetLoadException or InvalidOperationException or Xunit.Sdk.XunitException)
            {
                failures.Add(data.Name + ": " + e.Message);
            }
        }
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData("Level_1", 13)]
    [InlineData("Level_2", 3)]
    public void A_planet_is_its_islands_each_holding_its_own_ground_and_the_pickups_keep_their_saved_parent(string levelData, int islands)
    {
        var root = Place(levelData);
        // Looks at direct children only, and the ending is case-sensitive.
        var nodes = root.Transform.Children.Where(c => c.GameObject.Name.EndsWith("Island", StringComparison.Ordinal)).ToList();
        Assert.Equal(islands, nodes.Count);
        foreach (var node in nodes)
        {
            // Each island has exactly one ground child, and the names must pair up:
            // "Island_Center" without its prefix gives "Center", so its parent must be
            // "CenterIsland".
            var ground = Assert.Single(node.Children, c => c.GameObject.Name.StartsWith("Island_", StringComparison.Ordinal));
            Assert.Equal(node.GameObject.Name, ground.GameObject.Name["Island_".Length..] + "Island");
        }
        // A loose pickup's saved key names its parent: every one that is saved sits under a node called "Pickups".
        var savable = typeof(Currency).GetField("m_IsSavable", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // The flag is private and read by name, so renaming the field breaks this test at run
        // time. Inactive pickups are included, and those not marked savable may sit anywhere.
        Assert.All(root.GetComponentsInChildren<Currency>(includeInactive: true).Where(c => (bool)savable.GetValue(c)!),
            c => Assert.Equal("Pickups", c.Transform.Parent!.GameObject.Name));
    }

    /// <summary>
    /// Names are matched with exact case, including the few that end in a small "bubble". The list
    /// holds 13 bubbles, 7 bridges, 2 barricades and the spaceship; the bridge and barricade counts
    /// match the obstacles expected in the navigation test below.
    /// </summary>
    public static TheoryData<string> FirstPlanetNames => new()
    {
        "CenterBubble", "EastCloseBubble", "WestCloseBubble", "NorthClosebubble",
        "SouthCloseBubble", "NorthWestbubble", "NorthEastBubble", "SouthEastBubble",
        "SouthWestBubble", "EastFarBubble", "WestFarBubble", "NorthFarBubble",
        "SouthFarBubble",
        "EastBridge", "SouthBridge", "WestCloseBridge", "NorthCloseBridge",
        "NorthEastBridge", "FarNorthBridge", "FarWestBridge",
        "SouthBarricade", "SouthEastBarricade",
        "SpaceShip_Level_1",
    };

    [Theory]
    [MemberData(nameof(FirstPlanetNames))]
    public void First_planet_has_the_objects_its_remote_prices_are_named_after(string name)
    {
        var root = Place("Level_1");
        var found = root.Transform.FindDeep(name);
        Assert.NotNull(found);
        // Finding the name isn't enough: the object or something below it must have a mesh to
        // show.
        Assert.NotEmpty(found.GameObject.GetComponentsInChildren<MeshRenderer>());
        // Saved keys are built from names: no other object of the level may share it.
        Assert.Single(root.GetComponentsInChildren<Transform>(includeInactive: true), t => t.GameObject.Name == name);
    }

    [Fact]
    public void First_planet_opens_island_by_island_as_bridges_and_barricades_are_cleared()
    {
        Place("Level_1");
        // The bridges' gaps and the barricades' blocks; houses and machines carve their own footprints.
        var obstacles = World.FindObjectsOfType<NavObstacle>(includeInactive: true).Where(o => o.GameObject.Name is "Gap" or "Block").ToList();
        // Seven bridges with a "Gap" each and two barricades with a "Block" each.
        Assert.Equal(7 + 2, obstacles.Count);

        var centre = Vector3.Zero;
        var islands = World.FindObjectsOfType<NavSurface>().Where(s => s.GameObject.Name.StartsWith("Island_", StringComparison.Ordinal)).ToList();
        Assert.Equal(13, islands.Count);

        var path = new NavPath();
        // Only a Complete path counts, so a route that stops short of the target is treated as
        // unreachable. The one path object is reused, so its status has to be read right after the
        // query that filled it.
        bool Reachable(Vector3 to) => NavMeshQuery.CalculatePath(centre, to, path) && path.Status == NavPathStatus.Complete;

        // While every gap and barricade stands, the player cannot leave the centre island.
        foreach (var island in islands.Where(i => i.GameObject.Name != "Island_Center"))
            Assert.False(Reachable(island.Transform.Position), island.GameObject.Name + " is reachable before any repair");

        // The east bridge alone opens the east close island and the far island joined to it by land.
        Obstacle("EastBridge").Enabled = false;
        Assert.True(Reachable(new Vector3(34, 0, 0)));
        Assert.True(Reachable(new Vector3(66, 0, 0)));
        // The north-east island stays closed, which shows that the east bridge opens its own side
        // only.
        Assert.False(Reachable(new Vector3(34, 0, 34)));

        // Every island is reachable once everything is repaired.
        foreach (var obstacle in obstacles) obstacle.Enabled = false;
        foreach (var island in islands)
            Assert.True(Reachable(island.Transform.Position), island.GameObject.Name + " is not reachable with every bridge repaired");

        // A barricade alone closes its strip.
        Obstacle("SouthBarricade").Enabled = true;
        // With everything else open there is still no way round to the far south, while z = -34,
        // on the near side of the barricade, stays reachable over the south bridge.
        Assert.False(Reachable(new Vector3(0, 0, -66)));
        Assert.True(Reachable(new Vector3(0, 0, -34)));
    }

    [Fact]
    public void Second_planet_is_smaller_and_closed_the_same_way()
    {
        Place("Level_2");
        var path = new NavPath();
        bool Reachable(Vector3 to) => NavMeshQuery.CalculatePath(Vector3.Zero, to, path) && path.Status == NavPathStatus.Complete;
        // Both directions are tested closed first; otherwise the checks after the repairs would
        // prove nothing about the bridge and the barricade.
        Assert.False(Reachable(new Vector3(30, 0, 0)));
        Assert.False(Reachable(new Vector3(0, 0, 30)));
        Obstacle("EastBridge").Enabled = false;
        Obstacle("NorthBarricade").Enabled = false;
        Assert.True(Reachable(new Vector3(30, 0, 0)));
        Assert.True(Reachable(new Vector3(0, 0, 33)));
    }

    /// <summary>
    /// Finds an obstacle by its parent's name, since the obstacles themselves share names such as
    /// "Gap". Single throws when no obstacle or more than one matches. One that was switched off is
    /// still found, which the first planet's test needs to close the south barricade again.
    /// </summary>
    private NavObstacle Obstacle(string owner) =>
        World.FindObjectsOfType<NavObstacle>(includeInactive: true).Single(o => o.Transform.Parent!.GameObject.Name == owner);
}
