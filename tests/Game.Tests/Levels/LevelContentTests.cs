/*
 * Checks the authored planets themselves: that their assets load, their names stay usable as keys,
 * their materials balance and their ground can be walked. Most tests put a template at the origin
 * with Place, without choosing a level through the game, and then search its components. The
 * walking tests open gaps and barricades by disabling their NavObstacle and ask the navigation
 * mesh for complete paths. Some settings are non-public fields, read through reflection, so
 * renaming such a field breaks these tests at run time and not when they are built.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Levels;

/// <summary>The authored planets: every level asset loads strictly, and the first planet is laid out as planned.</summary>
public sealed class LevelContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own game and
    /// world, and Dispose ends them before objects of one planet can reach another test.
    /// </summary>
    private readonly GameHarness m_Game = new();

    public void Dispose() => m_Game.Dispose();

    private World World => m_Game.World;

    private List<LevelData> Levels() => World.Assets.LoadAll<LevelData>("Levels");

    /// <summary>
    /// Places the template at the origin, so positions written in the level are also world
    /// positions. The planet stays in the world until it is destroyed or the harness is disposed.
    /// </summary>
    private GameObject Place(string levelData)
    {
        var data = World.Assets.Load<LevelData>("Levels/" + levelData);
        return World.Instantiate(data.LevelPrefab!, Vector3.Zero, Quaternion.Identity);
    }

    [Fact]
    public void Every_level_asset_and_its_template_load_and_the_game_scene_lists_them_in_order()
    {
        // Problems are collected instead of stopping at the first, so one run names each broken
        // level together with its reason.
        var failures = new List<string>();
        var levels = Levels();
        Assert.Equal(new[] { "Level_1", "Level_2", "Level_3" }, levels.Select(l => l.Name));
        foreach (var data in levels)
        {
            try
            {
                Assert.False(string.IsNullOrWhiteSpace(data.LevelName), data.Name + " has no name");
                var placed = World.Instantiate(data.LevelPrefab!, Vector3.Zero, Quaternion.Identity);
                var level = placed.GetComponent<Game.Level>() ?? throw new InvalidOperationException(data.Name + ": no Level on the root");
                Assert.NotNull(level.m_PlayerSpot);
                Assert.NotNull(level.m_SpaceshipTr);
                // The level choice counts steps from the file; the placed level must agree.
                Assert.Equal(level.GetGoalStepCount(), LevelTemplates.GoalStepCount(World.Assets, data.LevelPrefab!));
                // Removed before the next template is placed, so that two planets never stand in
                // the same spot.
                World.DestroyNow(placed);
                // Its planet on the planet map: a template of its own with a drawn planet.
                var map = data.MetaPlanetPrefab ?? throw new InvalidOperationException(data.Name + " names no planet-map template");
                var planet = World.Instantiate(map).GetComponent<MetaPlanet>() ?? throw new InvalidOperationException(map.AssetPath + ": no MetaPlanet");
                Assert.True(planet.PlanetMaterial != null, map.AssetPath + " draws no planet");
                World.DestroyNow(planet.GameObject);
            }
            catch (Exception e) when (e is AssetLoadException or InvalidOperationException or Xunit.Sdk.XunitException)
            {
                // Failed assertions are caught here too and become list entries; other kinds of
                // exceptions still end the test at once.
                failures.Add(data.Name + ": " + e.Message);
            }
        }
        Assert.Empty(failures);
        // Two levels that share one map template would make the distinct count smaller than the
        // number of levels.
        Assert.Equal(levels.Count, levels.Select(l => l.MetaPlanetPrefab?.AssetPath).Distinct().Count());
    }

    [Theory]
    [InlineData("Level_1", 13)]
    [InlineData("Level_2", 5)]
    [InlineData("Level_3", 5)]
    public void A_planet_is_its_islands_each_holding_its_own_ground_and_the_pickups_keep_their_saved_parent(string levelData, int islands)
    {
        var root = Place(levelData);
        // Looks at direct children of the root alone, so a deeper object whose name happens to end
        // in "Island" doesn't change the count.
        var nodes = root.Transform.Children.Where(c => c.GameObject.Name.EndsWith("Island", StringComparison.Ordinal)).ToList();
        Assert.Equal(islands, nodes.Count);
        foreach (var node in nodes)
        {
            var ground = Assert.Single(node.Children, c => c.GameObject.Name.StartsWith("Island_", StringComparison.Ordinal));
            // The two names must match: ground "Island_Center" loses its first seven characters,
            // and "Center" + "Island" gives the node "CenterIsland".
            Assert.Equal(node.GameObject.Name, ground.GameObject.Name["Island_".Length..] + "Island");
        }
        // A loose pickup's saved key names its parent: every one that is saved sits under a node called "Pickups".
        var savable = typeof(Currency).GetField("m_IsSavable", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Pickups that aren't saved build no key, so they may lie under any parent.
        Assert.All(root.GetComponentsInChildren<Currency>(includeInactive: true).Where(c => (bool)savable.GetValue(c)!),
            c => Assert.Equal("Pickups", c.Transform.Parent!.GameObject.Name));
    }

    /// <summary>
    /// Thirteen bubbles, seven bridges, two barricades and the ship. The names are compared letter
    /// by letter, so the small "b" in "NorthClosebubble" belongs to the key and must stay as it is.
    /// </summary>
    private static readonly string[] s_FirstPlanetNames =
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

    public static TheoryData<string> FirstPlanetNames => new(s_FirstPlanetNames);

    [Theory]
    [MemberData(nameof(FirstPlanetNames))]
    public void First_planet_has_the_objects_its_remote_prices_are_named_after(string name)
    {
        var root = Place("Level_1");
        var found = root.Transform.FindDeep(name);
        Assert.NotNull(found);
        // Checks that the named object, or something below it, can be seen and isn't just an empty
        // node.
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
        // Seven bridges and two barricades. A missing obstacle would leave an island open from the
        // start, so the count is fixed before any path is tried.
        Assert.Equal(7 + 2, obstacles.Count);

        var centre = Vector3.Zero;
        var islands = World.FindObjectsOfType<NavSurface>().Where(s => s.GameObject.Name.StartsWith("Island_", StringComparison.Ordinal)).ToList();
        Assert.Equal(13, islands.Count);

        var path = new NavPath();
        // A path that stops short of its target isn't Complete and counts as unreachable. The same
        // NavPath is filled again by each query, so its contents hold for the latest one alone.
        bool Reachable(Vector3 to) => NavMeshQuery.CalculatePath(centre, to, path) && path.Status == NavPathStatus.Complete;

        // While every gap and barricade stands, the player cannot leave the centre island.
        foreach (var island in islands.Where(i => i.GameObject.Name != "Island_Center"))
            Assert.False(Reachable(island.Transform.Position), island.GameObject.Name + " is reachable before any repair");

        // The east bridge alone opens the east close island and the far island joined to it by land.
        Obstacle("EastBridge").Enabled = false;
        // The points at 34 and 66 along X are the close and the far island. The diagonal one at
        // (34, 0, 34) lies behind another gate and must still be closed.
        Assert.True(Reachable(new Vector3(34, 0, 0)));
        Assert.True(Reachable(new Vector3(66, 0, 0)));
        Assert.False(Reachable(new Vector3(34, 0, 34)));

        // Every island is reachable once everything is repaired.
        foreach (var obstacle in obstacles) obstacle.Enabled = false;
        foreach (var island in islands)
            Assert.True(Reachable(island.Transform.Position), island.GameObject.Name + " is not reachable with every bridge repaired");

        // A barricade alone closes its strip.
        Obstacle("SouthBarricade").Enabled = true;
        // With all else open, the far point at -66 is cut off while the near one at -34 stays
        // reachable, so this barricade stands between them and not before both.
        Assert.False(Reachable(new Vector3(0, 0, -66)));
        Assert.True(Reachable(new Vector3(0, 0, -34)));
    }

    public static TheoryData<string> Planets => new() { "Level_1", "Level_2", "Level_3" };

    [Theory]
    [MemberData(nameof(Planets))]
    public void A_planet_uses_every_material_it_declares_and_every_machine_it_places_is_fed_and_needed(string levelData)
    {
        var root = Place(levelData);
        // Compared by save key, because the same material is met in many components further down.
        var declared = root.GetComponent<Game.Level>()!.m_LevelCurrencies.Select(c => c.m_SaveKey).ToHashSet();

        // What the planet yields: nodes to grind, extractors, converter outputs, enemies' drops and loose pickups.
        var yields = new HashSet<string>();
        // Skips nodes, enemies or converters that give nothing; the set drops repeats, so many
        // deposits of one material count once.
        void Yield(CurrencyData? data) { if (data != null) yields.Add(data.m_SaveKey); }
        foreach (var node in root.GetComponentsInChildren<GrindCurrency>(includeInactive: true)) Yield(node.GetCurrencyData());
        foreach (var machine in root.GetComponentsInChildren<GenerateCurrency>(includeInactive: true)) Yield(machine.CurrencyData);
        foreach (var converter in root.GetComponentsInChildren<Converter>(includeInactive: true)) Yield(converter.TargetZone?.GetCurrencyHolded());
        // Enemies are searched in the whole world and not below the root, so a second planet
        // placed in this test would mix its drops in.
        foreach (var enemy in World.FindObjectsOfType<NewEnemy>(includeInactive: true)) Yield(enemy.RewardData);
        foreach (var pickup in root.GetComponentsInChildren<Currency>(includeInactive: true)) Yield(pickup.GetCurrencyData());
        // Money isn't one of a planet's declared materials, so leaving it in would break the exact
        // comparison below.
        yields.Remove("Money");

        var prices = root.GetComponentsInChildren<NeedCurrency>(includeInactive: true)
            .SelectMany(p => p.Needs).Select(n => n.m_Data!.m_SaveKey).ToHashSet();
        // The food depot spends what it accepts as food.
        var accepted = typeof(FoodDepot).GetField("m_CurrencyTypeAccepted", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Adds the foods a depot takes to the priced materials, so a food that no price asks for
        // still counts as used.
        var spent = prices.Concat(root.GetComponentsInChildren<FoodDepot>(includeInactive: true)
            .SelectMany(d => (FoodDepot.FoodTypeAccepted[])accepted.GetValue(d)!).Select(f => f.m_CurrencyData!.m_SaveKey)).ToHashSet();

        // Equality works both ways: it catches a declared material that nothing yields and a
        // yielded one that isn't declared. Sorting is needed because sets have no order.
        Assert.Equal(declared.Order(), yields.Order());
        // Every material is spent somewhere, and no price asks for one the planet lacks (a depot may accept more foods).
        Assert.Subset(spent, declared);
        // The first argument is the larger set: the line before asks that each declared material
        // be spent, this one that each priced material be declared.
        Assert.Subset(declared, prices);
        // A converter takes only what the planet yields, and what it makes is paid somewhere.
        foreach (var converter in root.GetComponentsInChildren<Converter>(includeInactive: true))
        {
            Assert.All(converter.Needs, n => Assert.Contains(n.m_HoldCurrencies!.GetCurrencyHolded()!.m_SaveKey, yields));
            // The output has to appear in a price; being accepted as food by a depot isn't enough
            // here.
            Assert.Contains(converter.TargetZone!.GetCurrencyHolded()!.m_SaveKey, prices);
        }
        foreach (var machine in root.GetComponentsInChildren<GenerateCurrency>(includeInactive: true))
            Assert.Contains(machine.CurrencyData!.m_SaveKey, prices);
    }

    /// <summary>
    /// Plays the gates through as a search: it starts at the player spot with everything closed,
    /// opens whatever can be paid for from the ground reached so far, and repeats until a pass
    /// changes nothing. A price that is still out of reach then could never be paid, which would
    /// leave the planet impossible to finish.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planets))]
    public void Every_price_of_a_planet_is_walked_to_from_the_player_spot_once_the_gates_before_it_are_repaired(string levelData)
    {
        var root = Place(levelData);
        // Walking may begin at any point in this list. It holds the player spot first and gains
        // the far end of each working teleporter pair.
        var starts = new List<Vector3> { root.GetComponent<Game.Level>()!.m_PlayerSpot!.Position };
        // Reachable tries five points for each start: the target itself and one unit to either
        // side along X and Z. A price whose centre lies on ground that can't be walked still
        // counts when its edge can be reached.
        var path = new NavPath();
        // A price is met when the astronaut reaches its zone, not its exact centre.
        bool Reachable(Vector3 to) => starts.Any(start => new[] { Vector3.Zero, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }
            .Any(d => NavMeshQuery.CalculatePath(start, to + d, path) && path.Status == NavPathStatus.Complete));

        // Bridges and barricades: a repairable holding the obstacle that closes its gap or strip.
        var gates = root.GetComponentsInChildren<Revivable_Repairable>(includeInactive: true)
            .Select(g => (Price: g.GameObject.GetComponentsInChildren<NeedCurrency>(includeInactive: true).FirstOrDefault(),
                Obstacle: g.GameObject.GetComponentsInChildren<NavObstacle>(includeInactive: true).FirstOrDefault(o => o.GameObject.Name is "Gap" or "Block")))
            .Where(g => g.Obstacle != null && g.Price != null).ToList();
        // Without this check a renamed "Gap" or "Block" would leave the list empty, and the test
        // would pass with no gate to open.
        Assert.NotEmpty(gates);
        // Closes all gates first, so the search doesn't depend on the state in which the template
        // left them.
        foreach (var gate in gates) gate.Obstacle!.Enabled = true;

        // A teleporter pair carries the astronaut once both ends work: an end repaired from the start, or whose price is met.
        var repairedAtStart = typeof(Revivable_Repairable).GetField("m_RepairedAtStart", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var teleporters = root.GetComponentsInChildren<Revivable_Teleporter>(includeInactive: true).ToList();
        // An end that isn't repaired from the start must own a price, otherwise First throws.
        bool Works(Revivable_Teleporter t) => (bool)repairedAtStart.GetValue(t)! || Reachable(t.GameObject.GetComponentsInChildren<NeedCurrency>(includeInactive: true).First().Transform.Position);

        var prices = root.GetComponentsInChildren<NeedCurrency>(includeInactive: true).ToList();
        bool opened;
        do
        {
            // Each further pass needs a gate that was just opened or a start that was just added.
            // There is a limited number of both, so the loop ends.
            opened = false;
            // The filter runs as the loop advances, so a gate opened in this pass can already make
            // a later one reachable. An earlier gate has to wait for the next pass.
            foreach (var gate in gates.Where(g => g.Obstacle!.Enabled && Reachable(g.Price!.Transform.Position)))
            {
                gate.Obstacle!.Enabled = false;
                opened = true;
            }
            // The near end must be walked to and both ends must work. Leaving out targets already
            // in the list matters: adding the same one again would keep the loop going forever.
            foreach (var end in teleporters.Where(t => t.Target != null && !starts.Contains(t.Target.Transform.Position)
                && Reachable(t.Transform.Position) && Works(t) && Works(t.Target)))
            {
                starts.Add(end.Target!.Transform.Position);
                opened = true;
            }
        } while (opened);

        // Each entry names the price's parent and position, so a failure shows where on the planet
        // the way is cut.
        var unreachable = prices.Where(p => !Reachable(p.Transform.Position))
            .Select(p => p.Transform.Parent!.GameObject.Name + "/" + p.GameObject.Name + " at " + p.Transform.Position).ToList();
        Assert.Empty(unreachable);
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void No_two_saved_objects_of_a_planet_share_a_saved_name(string levelData)
    {
        var root = Place(levelData);
        var withParent = typeof(NeedCurrency).GetField("m_SaveWithParent", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var savable = typeof(Currency).GetField("m_IsSavable", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

        // Each saving kind with whether its key also names the parent, as the game builds the keys.
        var saved = new List<(GameObject Object, bool IncludeParent)>();
        // Collects the objects that carry a component of one saving kind. Without a saves filter
        // all of them count; the filter leaves out components that write nothing.
        void Add<T>(Func<T, bool> includeParent, Func<T, bool>? saves = null) where T : Behaviour =>
            saved.AddRange(root.GetComponentsInChildren<T>(includeInactive: true).Where(c => saves?.Invoke(c) ?? true)
                .Select(c => (c.GameObject, includeParent(c))));
        // A price decides for itself whether its parent is part of the key, so the setting is read
        // from each one.
        Add<NeedCurrency>(p => (bool)withParent.GetValue(p)!);
        Add<Currency>(_ => true, c => (bool)savable.GetValue(c)!);
        Add<HoldCurrencies>(_ => true);
        Add<CurrencyZone>(_ => true);
        Add<Revivable_Repairable>(_ => false);
        Add<Revivable_NewSpaceship>(_ => false);
        Add<BubbleSpot>(_ => false);
        Add<GenerateCurrency>(_ => false);
        Add<Revivable_HUBWorkerHouse>(_ => false);
        Add<Game.HUB>(_ => false);
        Add<FoodDepot>(_ => false);

        // An object with several saving components would clash with itself, so it is kept once.
        // The first entry wins, which means that the order of the Add calls decides whether its
        // key includes the parent.
        var clashes = saved.DistinctBy(s => s.Object)
            .GroupBy(s => SaveManager.ObjectKey("", "", s.Object, s.IncludeParent))
            .Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(clashes);
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void No_two_things_of_one_kind_stand_in_one_place_on_a_planet(string levelData)
    {
        // A copy pasted on top of its original looks like one object but plays twice (two enemies, two deposits).
        var root = Place(levelData);
        // Objects are compared within one of these kinds, so a bonus standing on an enemy's spot
        // isn't reported.
        var kinds = new[] { typeof(GrindCurrency), typeof(EnemySpot), typeof(BonusSpot), typeof(BubbleSpot), typeof(GenerateCurrency), typeof(Converter) };
        // Positions are multiplied by 100 and rounded, so two things within the same hundredth
        // count as one place: X 12.001 and 12.004 both give 1200, while 12.01 gives 1201.
        var stacked = kinds
            .SelectMany(kind => root.GetComponentsInChildren<Behaviour>(includeInactive: true).Where(kind.IsInstanceOfType)
                .GroupBy(b => Vector3.Round(b.Transform.Position * 100))
                .Where(g => g.Count() > 1)
                .Select(g => kind.Name + ": " + string.Join(", ", g.Select(b => b.Transform.Parent!.GameObject.Name + "/" + b.GameObject.Name))))
            .ToList();
        Assert.Empty(stacked);
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void A_player_paying_a_price_is_never_also_in_the_desk_zone(string levelData)
    {
        // Both triggers at once pull a paying player to the desk.
        const float playerReach = 2 * 0.35f; // the capsule's width
        var root = Place(levelData);
        // The test needs a "Desk" with a direct child "Zone" on each planet; if either is missing
        // it throws instead of passing unnoticed.
        var zone = root.Transform.FindDeep("Desk")!.Find("Zone")!.GameObject.GetComponent<BoxCollider>()!;
        var half = zone.Size * 0.5f;
        var touching = root.GetComponentsInChildren<NeedCurrency>(includeInactive: true)
            .Select(p => p.GameObject.GetComponent<SphereCollider>())
            .Where(sphere => sphere != null)
            .Where(sphere =>
            {
                // Turns the centre of the price's sphere into the zone's own space, measured from
                // the middle of the box, so a rotated desk is handled as well.
                var local = zone.Transform.InverseTransformPoint(sphere!.WorldCenter) - zone.Center;
                // Clamping gives the point of the box nearest to the sphere. With a half width of
                // 2 and a centre 3.5 away along X, that point is 2 and the distance 1.5; a radius
                // of 1 plus the reach of 0.7 is more, so the price would be reported.
                var nearest = Vector3.Clamp(local, -half, half);
                return Vector3.Distance(local, nearest) < sphere.Radius + playerReach;
            })
            .Select(sphere => sphere!.Transform.Parent!.GameObject.Name + "/" + sphere.GameObject.Name)
            .ToList();
        Assert.Empty(touching);
    }

    /// <summary>
    /// A shared name would let the prices meant for the first planet reach an object on another
    /// one, so none of the listed names may appear there, not even on an inactive object.
    /// </summary>
    [Fact]
    public void Only_the_first_planet_uses_the_names_its_remote_prices_are_keyed_by()
    {
        var firstPlanetNames = s_FirstPlanetNames.ToHashSet();
        foreach (var level in new[] { "Level_2", "Level_3" })
        {
            var root = Place(level);
            Assert.DoesNotContain(root.GetComponentsInChildren<Transform>(includeInactive: true), t => firstPlanetNames.Contains(t.GameObject.Name));
            World.DestroyNow(root);
        }
    }

    [Fact]
    public void Second_planet_opens_its_islands_bridge_by_bridge_up_to_the_ship()
    {
        Place("Level_2");
        var path = new NavPath();
        bool Reachable(Vector3 to) => NavMeshQuery.CalculatePath(Vector3.Zero, to, path) && path.Status == NavPathStatus.Complete;
        // Both neighbours have to be closed at first, otherwise the checks after the repairs would
        // prove nothing.
        Assert.False(Reachable(new Vector3(30, 0, 0)));
        Assert.False(Reachable(new Vector3(0, 0, 32)));
        Obstacle("AmberBridge").Enabled = false;
        Obstacle("CinderBarricade").Enabled = false;
        Assert.True(Reachable(new Vector3(30, 0, 0)));
        Assert.True(Reachable(new Vector3(0, 0, 32)));
        // The third island needs its own bridge: with the first two gates open it must still be
        // cut off.
        Assert.False(Reachable(new Vector3(0, 0, 60)));
        Obstacle("SummitBridge").Enabled = false;
        Assert.True(Reachable(new Vector3(0, 0, 60)));
    }

    /// <summary>
    /// Finds an obstacle by the name of its direct parent, since the obstacles themselves share
    /// names such as "Gap" and "Block". No match or more than one throws, so each gate must hold
    /// exactly one.
    /// </summary>
    private NavObstacle Obstacle(string owner) =>
        World.FindObjectsOfType<NavObstacle>(includeInactive: true).Single(o => o.Transform.Parent!.GameObject.Name == owner);
}
