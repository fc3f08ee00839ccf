/*
 * Builds a MapView from JSON template text in an EconomyWorld and checks the picture, marker and
 * zones it shows. The change to the LOADING phase is what makes the view choose its picture, so
 * the tests save the level before it and place the marker or reveal zones after it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Economy;

namespace Game.Tests.Screens;

/// <summary>The level map screen on its own: which picture a planet takes, the marker and the zones.</summary>
public sealed class MapViewTests
{
    /// <summary>A map screen of <paramref name="maps"/> pictures of 400 × 200, each with two zones.</summary>
    private static string MapTemplate(int maps)
    {
        // In these $$ strings double braces insert a value and single braces are plain JSON. For i
        // = 0 the picture is Map0, and the entries below refer to its children as Map0/Spot,
        // Map0/Z1 and Map0/Z2. Zero maps leaves both lists empty.
        var pictures = string.Join(", ", Enumerable.Range(0, maps).Select(i => $$"""
            { "name": "Map{{i}}", "components": [ { "type": "RectTransform", "m_SizeDelta": [400, 200] } ], "children": [
              { "name": "Spot", "components": [ { "type": "RectTransform" } ] },
              { "name": "Z1" }, { "name": "Z2" } ] }
            """));
        var entries = string.Join(", ", Enumerable.Range(0, maps).Select(i => $$"""
            { "m_World": { "ref": "Map{{i}}", "component": "RectTransform" }, "m_PlayerSpot": { "ref": "Map{{i}}/Spot", "component": "RectTransform" },
              "m_Zones": [ { "ref": "Map{{i}}/Z1" }, { "ref": "Map{{i}}/Z2" } ] }
            """));
        return $$"""
            { "name": "MapView", "components": [ { "type": "MapView", "m_MapZones": [ {{entries}} ] } ], "children": [ {{pictures}} ] }
            """;
    }

    /// <summary>
    /// The expected picture is (level − 1) modulo the number of maps: level 7 of 3 gives 6 mod 3 =
    /// 0, and level 4 of 2 gives 3 mod 2 = 1.
    /// </summary>
    [Theory]
    // maps, saved "Level", picture chosen (−1: none)
    [InlineData(3, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(3, 7, 0)]
    [InlineData(2, 4, 1)]
    [InlineData(0, 3, -1)]
    public void The_planet_takes_the_picture_of_its_level_in_a_cycle_and_no_picture_when_there_is_none(int maps, int level, int chosen)
    {
        using var w = new EconomyWorld();
        var view = w.Make("MapView", MapTemplate(maps)).GetComponent<MapView>()!;
        w.Save.SaveToPlayerCache(SaveManager.c_LevelSaveKey, level);
        FSMManager.Instance!.ChangePhase(GamePhase.LOADING);

        if (chosen < 0)
        {
            // Without pictures CurrentMap stays null, and the calls below must get by without it.
            Assert.Null(view.CurrentMap);
            // Nothing to place or reveal, and the screen still opens.
            view.SetPlayerPos(new Vector2(0.5f, 0.5f));
            view.ActivateZone(1);
            view.Show();
            Assert.True(view.IsVisible());
            return;
        }
        Assert.Same(view.Maps[chosen], view.CurrentMap);
        // Only the chosen picture is active, and its zones start hidden until ActivateZone reveals
        // them.
        for (int i = 0; i < maps; i++) Assert.Equal(i == chosen, view.Maps[i].m_World!.GameObject.ActiveSelf);
        Assert.All(view.CurrentMap!.m_Zones, z => Assert.False(z.ActiveSelf));
    }

    /// <summary>
    /// The marker's position is the percent times half the picture's size: −1 across gives −1 × 400
    /// / 2 = −200, and 1 up gives 200 / 2 = 100.
    /// </summary>
    [Theory]
    // marker percent, anchored position on a 400 × 200 picture
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 200f, 0f)]
    [InlineData(-1f, 1f, -200f, 100f)]
    public void The_marker_spans_the_picture_from_minus_one_to_one(float u, float v, float x, float y)
    {
        using var w = new EconomyWorld();
        var view = w.Make("MapView", MapTemplate(1)).GetComponent<MapView>()!;
        FSMManager.Instance!.ChangePhase(GamePhase.LOADING);
        view.SetPlayerPos(new Vector2(u, v));
        Assert.Equal(new Vector2(x, y), view.CurrentMap!.m_PlayerSpot!.AnchoredPosition);
    }

    [Fact]
    public void Zones_are_numbered_from_one_and_a_number_beyond_them_reveals_nothing()
    {
        using var w = new EconomyWorld();
        var view = w.Make("MapView", MapTemplate(1)).GetComponent<MapView>()!;
        FSMManager.Instance!.ChangePhase(GamePhase.LOADING);
        // The picture has two zones, so 3 lies past the end and 0 before the start; neither may
        // throw or reveal anything.
        view.ActivateZone(3);
        view.ActivateZone(0);
        Assert.All(view.CurrentMap!.m_Zones, z => Assert.False(z.ActiveSelf));
        // Number 2 is index 1 in m_Zones, so only the second entry turns active.
        view.ActivateZone(2);
        Assert.Equal(new[] { false, true }, view.CurrentMap.m_Zones.Select(z => z.ActiveSelf));
    }
}
