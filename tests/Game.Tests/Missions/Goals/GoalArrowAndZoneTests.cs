/*
 * Checks how a GoalArrow blinks and turns, and when a GoalDependency zone shows its reminder. The
 * arrow tests build a small hierarchy in a GoalsWorld and read the material's alpha and the
 * model's rotation after stepping frames. The zone tests use a KindsRig, put their own chain of
 * three steps into the level, and only then create zones, because Configure runs the zone's
 * creation hook at once.
 */
using System.Numerics;
using Engine;
using Game.Tests.Missions.Goals.Kinds;

namespace Game.Tests.Missions.Goals;

public sealed class GoalArrowAndZoneTests
{
    /// <summary>
    /// Nests Head under Model under the root. The head's material is also the arrow's
    /// m_ModelMatYellow, so a test reads the blink from its alpha and the turn from the model's
    /// local rotation.
    /// </summary>
    private static (GoalArrow Arrow, MeshRenderer Head) Arrow(GoalsWorld w, float blinkNb, float rotSpeed)
    {
        var root = new GameObject("Arrow");
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform);
        var head = new GameObject("Head").AddComponent<MeshRenderer>();
        head.Transform.SetParent(model.Transform);
        head.Material = new Material("Standard", Color.White);
        var arrow = root.AddComponent<GoalArrow>();
        arrow.m_ModelTr = model.Transform;
        arrow.m_ModelMatYellow = head.Material;
        arrow.m_BlinkNb = blinkNb;
        arrow.m_BlinkDelay = 0.5f;
        arrow.m_BlinkDuration = 0.2f;
        arrow.m_RotSpeed = rotSpeed;
        return (arrow, head);
    }

    /// <summary>
    /// The expected counts fit a whole counter compared with the fractional number: 0, 1 and 2 lie
    /// below 2.5, so three blinks; 0 alone lies below 1, so one; nothing lies below 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void A_blink_run_counts_its_blinks_against_the_fractional_number(float blinkNb, int blinks)
    {
        using var w = new GoalsWorld();
        var (arrow, head) = Arrow(w, blinkNb, 90f);
        int peaks = 0;
        // Starts from the full alpha of the white material, so the wait before the first blink is
        // not counted as a peak.
        float last = head.Material.Color.A;
        // The first run: 0.5 s of waiting, then each blink rises to full and falls back.
        for (int f = 0; f < 60 * 2; f++)
        {
            w.Frames();
            float a = head.Material.Color.A;
            // Counts the upward crossing of 0.95, so several frames near full alpha make one peak.
            if (a > 0.95f && last <= 0.95f) peaks++;
            last = a;
            // At 60 frames a second the 0.5 s wait takes 30 frames; without the lower bound, an
            // arrow still waiting would be taken for one that has finished.
            if (f > 40 && !arrow.IsBlinking) break;
        }
        Assert.Equal(blinks, peaks);
        if (blinks == 0) Assert.Equal(1f, head.Material.Color.A);
        Assert.NotEqual(Quaternion.Identity, arrow.m_ModelTr!.LocalRotation);
    }

    [Fact]
    public void A_still_arrow_blinks_without_turning()
    {
        using var w = new GoalsWorld();
        var (arrow, head) = Arrow(w, 1f, 0f);
        // Long enough to get past the 0.5 s wait, so the alpha has left its starting 1 while zero
        // speed keeps the rotation at identity.
        w.Frames(50);
        Assert.Equal(Quaternion.Identity, arrow.m_ModelTr!.LocalRotation);
        Assert.NotEqual(1f, head.Material.Color.A);
    }

    /// <summary>A zone from its template, its fields set as the level template sets them before its creation hook.</summary>
    private static GoalDependency Zone(KindsRig rig, bool astronauts, params GoalStep[] steps)
    {
        var go = rig.World.Instantiate(rig.World.Assets.Load<Template>("Templates/World/GoalDependency"), rig.Level.Transform);
        return Configure(go.GetComponent<GoalDependency>()!, astronauts, steps, rig.Find<Revivable_Worker>("WestWorker"));
    }

    /// <summary>
    /// The steps, the linked element and an empty index list must be set before OnCreate is
    /// invoked. The hook is not public, hence the reflection by name: renaming it makes GetMethod
    /// return null and the call throw.
    /// </summary>
    private static GoalDependency Configure(GoalDependency zone, bool astronauts, GoalStep[] steps, Revivable? linked)
    {
        zone.m_GoalSteps = steps;
        zone.m_IsAstronauts = astronauts;
        zone.m_LinkedElement = linked;
        KindsRig.Set(zone, "m_GoalIndex", new List<int>());
        typeof(GoalDependency).GetMethod("OnCreate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(zone, null);
        return zone;
    }

    [Fact]
    public void A_mission_zone_reminds_of_the_mission_still_ahead_and_goes_away_once_it_runs()
    {
        using var rig = new KindsRig(remote: ("B_LINEAR_PROGRESSION_ON_OFF", true));
        var chain = Enumerable.Range(0, 3).Select(i => new GameObject("Goal_Zone_" + i).AddComponent<GoalStep>()).ToList();
        KindsRig.Set(rig.Level, "m_GoalSteps", chain.ToList());

        var first = Zone(rig, astronauts: false, chain[0]);
        Assert.False(first.GameObject.ActiveSelf); // only the chain's first step: nothing ahead of it

        var ahead = Zone(rig, astronauts: false, chain[2]);
        Assert.True(ahead.NeedToDisplayMessage());
        // The required goal is the zero-based index in the chain, while the message counts from
        // one: index 2 reads as mission 3.
        Assert.Equal(2, ahead.GetGoalRequired());
        ahead.OnEnter();
        Assert.Contains(rig.World.FindObjectsOfType<TextEffect>(includeInactive: true), t => t.GetText() == "完成任务 3");

        KindsRig.Set(rig.Level, "m_CurrentGoalIndex", 2); // the zone's own step runs
        Assert.False(ahead.NeedToDisplayMessage());
    }

    [Fact]
    public void Without_linear_progression_only_an_astronauts_zone_speaks_and_only_while_it_waits()
    {
        using var rig = new KindsRig();
        var chain = Enumerable.Range(0, 3).Select(i => new GameObject("Goal_Zone_" + i).AddComponent<GoalStep>()).ToList();
        KindsRig.Set(rig.Level, "m_GoalSteps", chain.ToList());

        // Both zones wait for the same step and share the linked worker, so the astronauts flag is
        // the one difference between them.
        var building = Zone(rig, astronauts: false, chain[2]);
        var astronaut = Zone(rig, astronauts: true, chain[2]);
        Assert.False(building.NeedToDisplayMessage());
        Assert.True(astronaut.NeedToDisplayMessage());

        // Reviving the linked worker ends the zone's wait, though the chain itself has not moved.
        rig.Find<Revivable_Worker>("WestWorker").Revive(true);
        Assert.False(astronaut.NeedToDisplayMessage());
    }
}
