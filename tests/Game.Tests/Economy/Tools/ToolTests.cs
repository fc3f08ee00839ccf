/*
 * Runs the player's tools against a grinder that merely writes down what it is asked to do. A tool
 * is started with Play and then driven by the frames of the rig, calling back for each hit and for
 * the animation state to show. The tests compare the recorded hits and states with the timings in
 * the tool's JSON. The last two tests need no grinder: one checks the volume for a given distance,
 * the other which tool is found for a currency.
 */
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Economy.Tools;

/// <summary>A grinder that records what its tool asks of it.</summary>
public sealed class RecordingGrinder : Behaviour, IGrinder
{
    /// <summary>
    /// Stores the world time of each hit, so tests can check the rhythm as well as the number.
    /// </summary>
    public List<float> Hits { get; } = new();
    public List<(string State, float Time)> States { get; } = new();
    public Vector3 Node { get; set; } = new(0f, 0f, 3f);
    public CurrencyData? Catch { get; set; }

    public void GrindHit() => Hits.Add(World.Time.TimeSinceStart);
    public Transform GetGrinderTransform() => Transform;
    public Vector3 GetGrindablePos() => Node;
    /// <summary>
    /// Both animation calls go into the same list, so a test sees the shown times in order
    /// whichever way the tool sets them; the fade duration is not kept.
    /// </summary>
    public void PlayAnimState(string _StateName, float _Percent) => States.Add((_StateName, _Percent));
    public void CrossFadeAnimState(string _StateName, float _Duration, float _Percent) => States.Add((_StateName, _Percent));
    public CurrencyData? GetGrindableCurrency() => Catch;
}

public sealed class ToolTests
{
    /// <summary>
    /// A frame of 0.125 s is an exact binary fraction, so sums of frames carry no rounding and hit
    /// times can be compared for equality. The caller must dispose the returned rig.
    /// </summary>
    private static (TemplateRig Rig, RecordingGrinder Grinder) Rig()
    {
        var rig = new TemplateRig(frameTime: 0.125f);
        var grinder = rig.Spawn("""{ "name": "Grinder", "components": [ { "type": "Game.Tests.Economy.Tools.RecordingGrinder" } ] }""")
            .GetComponent<RecordingGrinder>()!;
        rig.Step();
        return (rig, grinder);
    }

    [Fact]
    public void A_cut_strikes_at_the_first_mark_then_once_a_period_swinging_from_mark_to_mark_and_round()
    {
        var (rig, grinder) = Rig();
        using var _ = rig;
        var tool = rig.Spawn("""
            { "name": "Axe", "components": [ { "type": "Tool_Cut", "m_PlayerStateName": "Grind", "m_GrindFrequency": 1,
                "m_PlayerStateHitPercents": [0.25, 0.75] } ] }
            """).GetComponent<Tool_Cut>()!;
        // The setup has already used some time, so hits are measured from here.
        float start = rig.World.Time.TimeSinceStart;
        tool.Play(grinder);
        // 27 frames are 3.375 s, which takes in the hits at 0.25, 1.25, 2.25 and 3.25 s but not
        // the one due at 4.25 s.
        rig.Step(27);

        var hits = grinder.Hits.Select(h => h - start).ToArray();
        Assert.Equal(new[] { 0.25f, 1.25f, 2.25f, 3.25f }, hits);
        // The swings run 0.25 → 0.75, then 0.75 → 1.25, shown past the wrap from 0 again.
        var times = grinder.States.Select(s => s.Time).ToArray();
        Assert.All(times, t => Assert.InRange(t, 0f, 1f));
        // A time above 0.75 shows that the second swing goes on towards the end of the animation
        // before it wraps, instead of jumping back at once.
        Assert.Contains(times, t => t > 0.75f);
        Assert.All(grinder.States, s => Assert.Equal("Grind", s.State));

        tool.Stop();
        int count = grinder.Hits.Count;
        // 30 frames are 3.75 s, more than three periods, in which a tool still running would have
        // struck again.
        rig.Step(30);
        Assert.Equal(count, grinder.Hits.Count);
    }

    [Fact]
    public void A_fishing_rod_casts_a_float_and_each_catch_is_one_hit_and_a_rod_destroyed_mid_cast_takes_its_float()
    {
        var (rig, grinder) = Rig();
        using var _ = rig;
        // The float and the line are added before the rod because its JSON refers to both.
        rig.AddTemplate("Templates/Tests/Float", """
            { "name": "Float", "components": [ { "type": "Tool_FishingRodStopper", "m_CurrencyContainerTr": { "ref": "Hook" } } ],
              "children": [ { "name": "Hook" } ] }
            """);
        rig.AddTemplate("Templates/Tests/Line", """{ "name": "Line", "components": [ { "type": "LineRenderer" } ] }""");
        var rod = rig.Spawn("""
            { "name": "Rod", "components": [ { "type": "Tool_FishingRod", "m_StartDuration": 0.5, "m_ThrowLineStartPercent": 0.4,
                "m_LoopDuration": 1, "m_EndDuration": 0.5, "m_FishingDistance": 2, "m_StartFishingSpot": { "ref": "Tip" },
                "m_FishingRodStopper": { "asset": "Templates/Tests/Float" }, "m_FishingLine": { "asset": "Templates/Tests/Line" },
                "m_PlayerStartStateName": "FishStart", "m_PlayerLoopStateName": "FishLoop", "m_PlayerEndStateName": "FishEnd" } ],
              "children": [ { "name": "Tip", "position": [0, 2, 0] } ] }
            """).GetComponent<Tool_FishingRod>()!;

        rod.Play(grinder);
        // Four frames are 0.5 s, while the line starts at 0.4 of the 0.5 s cast, which is 0.2 s.
        rig.Step(4); // past the line's start
        Assert.NotNull(rod.Stopper);
        Assert.Equal(2, rod.Line!.PositionCount);
        // One round is 0.5 + 1 + 0.5 = 2 s. After 20 frames, or 2.5 s, a single hit has been made
        // and the float is gone again.
        rig.Step(16); // cast, wait and reel in: about 2 s
        Assert.Single(grinder.Hits);
        Assert.Null(rod.Stopper);
        Assert.Contains(grinder.States, s => s.State == "FishLoop");

        rig.Step(8); // the next cast
        // Kept in a variable because the rod is about to be destroyed, and the float has to be
        // checked after it.
        var stopper = rod.Stopper!;
        rig.World.Destroy(rod.GameObject);
        rig.Step();
        Assert.False(stopper.IsAlive());
        int hits = grinder.Hits.Count;
        // 40 frames are 5 s, long enough for two more rounds if the destroyed rod were still
        // running.
        rig.Step(40);
        Assert.Equal(hits, grinder.Hits.Count);
    }

    /// <summary>
    /// Null means that no sound is played at all, as opposed to a volume of 0. At 4 of the 8 units
    /// the volume is half, and at 0 it is full.
    /// </summary>
    [Theory]
    [InlineData(10f, null)]
    [InlineData(8.5f, null)]
    [InlineData(4f, 0.5f)]
    [InlineData(0f, 1f)]
    public void A_tool_sound_fades_with_the_ground_distance_and_is_silent_beyond_eight_units(float distance, float? volume)
    {
        // The points also differ by 5 in height, which must not count: at a ground distance of 0
        // the volume is still 1.
        var actual = Tool.SoundVolume(new Vector3(0f, 0f, 0f), new Vector3(distance, 5f, 0f));
        Assert.Equal(volume, actual);
    }

    [Fact]
    public void Two_tool_assets_listing_one_currency_give_the_first_loaded()
    {
        using var rig = new TemplateRig();
        rig.AddAsset("Currencies/Ore", """{ "type": "CurrencyData", "m_SaveKey": "Ore" }""");
        // A_Drill comes first both by name and in the order of adding, so it is the expected
        // answer for the shared currency.
        rig.AddAsset("Tools/A_Drill", """{ "type": "ToolData", "m_Currencies": [ { "asset": "Currencies/Ore" } ] }""");
        rig.AddAsset("Tools/B_Hammer", """{ "type": "ToolData", "m_Currencies": [ { "asset": "Currencies/Ore" } ] }""");
        var manager = rig.Spawn("""{ "name": "ToolManager", "components": [ { "type": "Game.ToolManager" } ] }""").GetComponent<ToolManager>()!;
        var ore = rig.World.Assets.Load<CurrencyData>("Currencies/Ore");

        // The check is by identity, so the manager must hand out the loaded asset itself and not
        // an equal copy.
        Assert.Same(rig.World.Assets.Load<ToolData>("Tools/A_Drill"), manager.GetTool(ore));
        Assert.Null(manager.GetTool(null));
    }
}
