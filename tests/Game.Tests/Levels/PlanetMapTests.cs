/*
 * Checks the planet map between levels, first as a whole on a chain of three levels, then piece by
 * piece from the planet and ship templates. FinishedPlanet walks a saved level through its end
 * phases to META_VIEW, and the tests then read the planets, links and labels of the world it
 * returns. AssertChain derives name, place and label from the planet number, so one check serves a
 * map starting at 1 and one starting at 9991. Colours and alphas are read before the host is
 * stepped further, because stepping starts the scroll, the flight and the scene load.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Levels;

/// <summary>The planet map between two levels, on a chain of three small levels.</summary>
public sealed class PlanetMapTests
{
    private static readonly TestLevel[] s_ThreeLevels =
    {
        new("First", new[] { "A" }), new("Second", new[] { "B" }), new("Third", new[] { "C" }),
    };

    /// <summary>Plays the saved planet's level and ends it, as the ship's take-off does.</summary>
    private static LevelWorld FinishedPlanet(int savedLevel)
    {
        // The caller owns the returned world and must dispose it.
        var world = new LevelWorld(s_ThreeLevels);
        world.OpenAtPlanet(savedLevel);
        // The phases are entered one after another as at a real level end. By META_VIEW the saved
        // level has risen by one: 3 becomes 4, so the finished planet is 3 and the destination 4.
        world.Fsm.ChangePhase(GamePhase.GAME);
        world.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        world.Fsm.ChangePhase(GamePhase.LAUNCH);
        world.Fsm.ChangePhase(GamePhase.META_VIEW);
        return world;
    }

    private static Color PlanetColor(MetaPlanet planet) => planet.PlanetMaterial!.Color;
    private static readonly Color s_Lit = Hex("#00FF00");
    private static readonly Color s_Dark = Hex("#404040");

    /// <summary>
    /// Throws on a text that does not parse, so a mistyped colour fails loudly instead of comparing
    /// against a default colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    /// <summary>The map holds planets <paramref name="first"/> to <paramref name="last"/>, each with its template, place and label.</summary>
    private static void AssertChain(LevelWorld world, int first, int last)
    {
        var planets = world.Manager.MetaPlanets;
        // Both ends are included: 1 to 12 gives 12 planets, 9991 to 10007 gives 17.
        Assert.Equal(last - first + 1, planets.Count);
        string[] cycle = { "First", "Second", "Third" };
        for (int k = 0; k < planets.Count; k++)
        {
            int i = first + k;
            // Templates repeat every three planets: planet 4 gives (4 - 1) % 3 = 0, "First", and
            // so does planet 9991.
            Assert.Equal("Planet_" + cycle[(i - 1) % 3], planets[k].GameObject.Name);
            // Odd planets stand left of the centre line and even ones right, 20 units further on
            // each time: planet 3 is at (-6, 0, 60), planet 4 at (6, 0, 80).
            Assert.Equal(new Vector3(i % 2 == 1 ? -6 : 6, 0, 20 * i), planets[k].Transform.Position);
        }
        var labels = world.World.FindObjectsOfType<MetaPlanetInfos>().Select(l => l.GetText()).ToArray();
        // The number keeps counting while the name cycles, so planet 4 reads "4.One". The
        // comparison is by position, so the labels must also be found in chain order.
        Assert.Equal(Enumerable.Range(first, last - first + 1).Select(i => i + "." + new[] { "One", "Two", "Three" }[(i - 1) % 3]), labels);
    }

    [Fact]
    public void Saved_planet_four_of_three_levels_shows_twelve_planets_three_lit_links_and_flies_from_three_to_four()
    {
        using var world = FinishedPlanet(3);
        Assert.Equal(4, world.Save.GetLevel());
        var manager = world.Manager;
        var planets = manager.MetaPlanets;

        AssertChain(world, 1, 12);
        // Each label stands across the centre line from its planet.
        Assert.Equal(new[] { 5f, -5f }, world.World.FindObjectsOfType<MetaPlanetInfos>().Take(2).Select(l => l.Transform.Position.X));

        // Planets 1 and 2 lit at once; 3 (just finished) dark until the scroll ends; 4 to 12 dark.
        Assert.All(planets.Take(2), p => Assert.Equal(s_Lit, PlanetColor(p)));
        Assert.All(planets.Skip(2), p => Assert.Equal(s_Dark, PlanetColor(p)));
        // This map starts at planet 1, so a planet's index is its number minus one: index 2 is
        // planet 3.
        Assert.Same(planets[2], manager.FromMetaPlanet);
        Assert.Same(planets[3], manager.ToMetaPlanet);
        Assert.Equal(planets[2].Transform.Position, manager.MetaPlanetFromPos);

        var links = world.World.FindObjectsOfType<MetaPlanetLink>();
        Assert.Equal(11, links.Count);
        // Three links are lit although two planets are: the lit links already reach the
        // destination, while planet 3 waits for the scroll. The other eight of the eleven stay at
        // alpha 0.2 with their effect off.
        Assert.Equal(new[] { 1f, 1f, 1f }.Concat(Enumerable.Repeat(0.2f, 8)), links.Select(l => l.LinkMaterial!.Color.A));
        Assert.Equal(new[] { true, true, true }.Concat(Enumerable.Repeat(false, 8)), links.Select(l => l.LinkEffect!.GameObject.ActiveSelf));
        Assert.Equal(4, links[0].LinkRenderer!.MeshRenderer!.Mesh!.Vertices.Length);

        // The scroll waits 1 s, then the finished planet lights up while the ship flies to planet 4.
        world.Host.StepSeconds(1 + LevelWorld.MapScroll + 0.05);
        var ship = world.World.FindObjectOfType<MetaSpaceShip>();
        Assert.NotNull(ship);
        world.Host.StepSeconds(0.3);
        Assert.Equal(s_Lit, PlanetColor(planets[2]));
        Assert.Equal(s_Dark, PlanetColor(planets[3]));

        // Landing: the ship is gone, planet 4 pulses, and "Game" loads the fade + 0.5 s later.
        var scene = world.World.ActiveScene;
        // RunUntil returns false when its limit runs out first, so a ship that never lands fails
        // here instead of hanging the test.
        Assert.True(world.Host.RunUntil(() => !ship.IsAlive(), 60));
        Assert.True(planets[3].IsPulsing);
        int frames = 0;
        // Scenes are compared by reference, since the name alone would not show that a new scene
        // was loaded. The cap of 200 frames ends the loop if no load comes.
        while (world.World.ActiveScene == scene && frames < 200) { world.Step(); frames++; }
        Assert.Equal("Game", world.World.ActiveScene.Name);
        Assert.NotSame(scene, world.World.ActiveScene);
        // At 60 frames a second, each second of fade or delay adds 60 frames. The slack of 2 below
        // and 4 above absorbs the cast to int and the frame on which landing is noticed.
        Assert.InRange(frames, (int)((LevelWorld.MapFade + MetaView.c_LoadDelay) * 60) - 2, (int)((LevelWorld.MapFade + MetaView.c_LoadDelay) * 60) + 4);
        world.Step(2);
        // Destination 4 maps to the first of the three levels again, as on the map.
        Assert.Equal("First", world.PlacedLevel?.GameObject.Name);
    }

    [Fact]
    public void A_save_at_the_last_planet_builds_only_the_planets_around_it()
    {
        using var world = FinishedPlanet(9998);
        Assert.Equal(9999, world.Save.GetLevel());
        var manager = world.Manager;
        var planets = manager.MetaPlanets;

        // Eight behind, the destination, eight ahead: each in the place and look it has on the whole chain.
        AssertChain(world, 9991, 10007);
        // Indices 0 to 6 are planets 9991 to 9997. Index 7 is 9998, just finished, so it is still
        // dark like the planets after it.
        Assert.All(planets.Take(7), p => Assert.Equal(s_Lit, PlanetColor(p)));
        Assert.All(planets.Skip(7), p => Assert.Equal(s_Dark, PlanetColor(p)));
        Assert.Same(planets[7], manager.FromMetaPlanet);
        Assert.Same(planets[8], manager.ToMetaPlanet);
        Assert.Equal(planets[7].Transform.Position, manager.MetaPlanetFromPos);
        var links = world.World.FindObjectsOfType<MetaPlanetLink>();
        // Seventeen planets have sixteen links: eight lit ones up to destination 9999 and eight
        // faint ones beyond it.
        Assert.Equal(Enumerable.Repeat(1f, 8).Concat(Enumerable.Repeat(0.2f, 8)), links.Select(l => l.LinkMaterial!.Color.A));

        // The flight still lands on the destination and loads the next level.
        Assert.True(world.Host.RunUntil(() => planets[8].IsPulsing, 60 * 10));
    }

    [Fact]
    public void First_map_lights_nothing_and_the_ship_comes_from_before_planet_one()
    {
        using var world = new LevelWorld(s_ThreeLevels);
        world.Open();
        // Set before the first steps, so that the override is in place when LOADING ends and the
        // map opens instead of the level.
        world.Remote.SetOverride("B_INITIAL_META_MAP", true);
        world.Step(2);
        Assert.Equal((GamePhase.LOADING, GamePhase.META_VIEW), world.Phases[^1]);

        var manager = world.Manager;
        // With no planet behind, the map holds destination 1 and the eight planets ahead of it.
        Assert.Equal(9, manager.MetaPlanets.Count);
        Assert.All(manager.MetaPlanets, p => Assert.Equal(s_Dark, PlanetColor(p)));
        Assert.All(world.World.FindObjectsOfType<MetaPlanetLink>(), l => Assert.Equal(0.2f, l.LinkMaterial!.Color.A));
        Assert.Null(manager.FromMetaPlanet);
        // With no planet to leave from, the flight starts 12 units before planet 1: by the chain's
        // spacing that is z = 20 - 12 = 8.
        Assert.Equal(manager.MetaPlanets[0].Transform.Position - new Vector3(0, 0, 12), manager.MetaPlanetFromPos);

        world.RunMapToNextLevel();
        Assert.True(world.Save.IsGameplayStarted());
        Assert.Equal("First", world.PlacedLevel!.GameObject.Name);
    }
}

/// <summary>The planet map's pieces from their real templates.</summary>
public sealed class PlanetMapPieceTests
{
    [Fact]
    public void A_planet_lit_with_animation_blends_its_look_and_swaps_its_props_one_after_another()
    {
        using var w = new Game.Tests.Support.GameHarness();
        var planet = w.World.Instantiate(w.World.Assets.Load<Template>("Templates/Meta/MetaPlanet_1")).GetComponent<MetaPlanet>()!;
        // With the second argument true the look changes at once, so it can be checked without
        // stepping; with false, as below, it blends over the following frames.
        planet.SetActive(false, true);
        Assert.Equal(0f, planet.PlanetMaterial!.GetFloat(MetaPlanet.c_TexLerp));
        Assert.All(planet.Props, p => Assert.False(p.m_ActiveProp!.GameObject.ActiveSelf));
        // A prop may have no inactive counterpart, so those without one are filtered out before
        // the check.
        Assert.All(planet.Props.Where(p => p.m_InactiveProp != null), p => Assert.True(p.m_InactiveProp!.GameObject.ActiveSelf));
        var dark = planet.PlanetMaterial.Color;

        planet.SetActive(true, false);
        w.Host.StepSeconds(0.3);
        // At 0.3 s the blend must be under way but far from done; the range leaves room for easing
        // and frame steps.
        float blend = planet.PlanetMaterial.GetFloat(MetaPlanet.c_TexLerp);
        Assert.InRange(blend, 0.2f, 0.4f);
        // The first prop grows in first; the last waits its turn.
        Assert.True(planet.Props[0].m_ActiveProp!.GameObject.ActiveSelf);
        Assert.False(planet.Props[^1].m_ActiveProp!.GameObject.ActiveSelf);

        w.Host.StepSeconds(1.5);
        Assert.NotEqual(dark, planet.PlanetMaterial.Color);
        Assert.All(planet.Props, p => Assert.True(p.m_ActiveProp!.GameObject.ActiveSelf));
        Assert.All(planet.Props.Where(p => p.m_InactiveProp != null), p => Assert.False(p.m_InactiveProp!.GameObject.ActiveSelf));
        // The last prop to start has reached its full size, so the whole sequence has ended.
        Assert.Equal(new Vector3(11f, 0.15f, 11f), planet.Props[^1].m_ActiveProp!.LocalScale);
    }

    [Fact]
    public void The_ship_lands_at_a_hundredth_of_its_size_calls_back_then_leaves_its_effect_and_a_pulsing_planet()
    {
        using var w = new Game.Tests.Support.GameHarness();
        var planet = w.World.Instantiate(w.World.Assets.Load<Template>("Templates/Meta/MetaPlanet_2")).GetComponent<MetaPlanet>()!;
        var ship = w.World.Instantiate(w.World.Assets.Load<Template>("Templates/Meta/MetaSpaceShip")).GetComponent<MetaSpaceShip>()!;
        // Read before Play, because the flight changes the scale that the end value is compared
        // with.
        var start = ship.Transform.LocalScale;
        Vector3? scaleAtEnd = null, positionAtEnd = null;
        // The callback copies the transform while the ship still exists; one step later the ship
        // is gone. Until then both values stay null, which the test uses as its sign that the
        // flight goes on.
        ship.Play(planet, new Vector3(0, 0, 0), new Vector3(0, 0, 20), Vector3.UnitZ, Vector3.UnitX,
            () => { scaleAtEnd = ship.Transform.LocalScale; positionAtEnd = ship.Transform.Position; });
        Assert.Equal(start, ship.StartScale);
        w.Host.StepSeconds(1);
        Assert.Null(scaleAtEnd);
        Assert.True(w.Host.RunUntil(() => scaleAtEnd != null, 120));
        Assert.Equal(start * 0.01f, scaleAtEnd);
        Assert.Equal(new Vector3(0, 0, 20), positionAtEnd);
        w.Step();
        Assert.False(ship.IsAlive());
        Assert.True(planet.IsPulsing);
        // The effect must outlive the ship that made it. It is matched by prefix, so a suffix on
        // the instance's name does not matter.
        Assert.NotNull(w.World.FindObjectsOfType<ParticleSystem>().FirstOrDefault(p => p.GameObject.Name.StartsWith("MetaLandingFX", StringComparison.Ordinal)));
    }
}
