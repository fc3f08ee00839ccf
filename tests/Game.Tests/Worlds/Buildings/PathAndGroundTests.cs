/*
 * Checks three level pieces, each spawned from its own JSON template: ground whose payment shows
 * an extractor, a model that follows a path, and an effect that fires at random intervals. The
 * ground test is driven by direct calls and a restart, and reads its results without stepping
 * frames. The other two step the world and compare what they see over time. All counts of frames
 * assume 60 frames a second.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Buildings;

/// <summary>Ground that opens an extractor once paid, things that travel a path once revived, random effects.</summary>
public sealed class PathAndGroundTests : IDisposable
{
    private readonly BuildingRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// The price sits on the root itself, so its reference has an empty path. Working starts
    /// inactive, so seeing it active later proves that the extractor was shown in its repaired
    /// state.
    /// </summary>
    private Revivable_Exploitable SpawnGround() => m_Rig.Spawn("""
        { "name": "MetalGround",
          "components": [
            { "type": "NeedCurrency", "m_Needs": [ { "m_Data": { "asset": "Currencies/Ore" }, "m_Count": 3 } ] },
            { "type": "Revivable_Exploitable", "m_NeedCurrency": { "ref": "", "component": "NeedCurrency" },
              "m_Extractor": { "ref": "Machine", "component": "Extractor" } } ],
          "children": [
            { "name": "Machine", "components": [ { "type": "Extractor", "m_RepairedModel": { "ref": "Machine/Working" } } ],
              "children": [ { "name": "Working", "active": false } ] } ] }
        """).Get<Revivable_Exploitable>("");

    [Fact]
    public void Exploitable_ground_opens_its_price_when_revived_and_shows_its_extractor_once_paid_and_after_a_restart()
    {
        // The rig supplies Wood only, so Ore must be registered before the template that refers to
        // it is spawned.
        m_Rig.Rig.AddAsset("Currencies/Ore", """{ "type": "CurrencyData", "m_SaveKey": "Ore" }""");
        var ground = SpawnGround();
        // Without revival the price stays closed and the whole machine is hidden, although the
        // template leaves it active.
        ground.Init(false);
        Assert.False(ground.Price!.IsEnabled());
        Assert.False(ground.Transform.Find("Machine")!.GameObject.ActiveSelf);

        // Reviving after Init opens the price; crediting the full m_RCount then exploits the
        // ground within the same call.
        ground.Revive(false);
        Assert.True(ground.Price.IsEnabled());
        ground.Price.Credit(m_Rig.World.Assets.Load<CurrencyData>("Currencies/Ore"), ground.Price.Needs[0].m_RCount);
        Assert.True(ground.IsExploited);
        Assert.True(ground.Transform.Find("Machine/Working")!.GameObject.ActiveSelf);
        Assert.Equal(1, m_Rig.Save.GetObjectState(Revivable_Exploitable.c_SaveKey, ground.GameObject));

        // Saves the cached state and replaces the world, so the old ground must not be used any
        // more and is spawned again below.
        m_Rig.Restart();
        m_Rig.Rig.AddAsset("Currencies/Ore", """{ "type": "CurrencyData", "m_SaveKey": "Ore" }""");
        ground = SpawnGround();
        ground.Init(false); // not even covered: the saved payment alone shows it
        Assert.True(ground.IsExploited);
        Assert.True(ground.Transform.Find("Machine/Working")!.GameObject.ActiveSelf);
        Assert.False(ground.Price!.IsEnabled());
    }

    [Fact]
    public void A_path_follower_travels_its_loop_only_once_revived()
    {
        var root = m_Rig.Spawn("""
            { "name": "Drone",
              "components": [
                { "type": "BezierPath", "m_ControlPoints": [ { "ref": "P0" }, { "ref": "P1" }, { "ref": "P2" }, { "ref": "P3" } ] },
                { "type": "Revivable_FollowPath", "m_Path": { "ref": "", "component": "BezierPath" }, "m_Speed": 4, "m_Height": 1,
                  "m_ModelTr": { "ref": "Model" } } ],
              "children": [
                { "name": "P0", "position": [0, 0, 0] }, { "name": "P1", "position": [10, 0, 0] },
                { "name": "P2", "position": [10, 0, 10] }, { "name": "P3", "position": [0, 0, 10] },
                { "name": "Model", "position": [0, 5, 0] } ] }
            """);
        var follower = root.Get<Revivable_FollowPath>("");
        var model = root.Child("Model").Transform;
        // Ten frames without revival must leave the model at its template position, 5 units up.
        m_Rig.Step(10);
        Assert.Equal(new Vector3(0, 5, 0), model.LocalPosition);

        follower.Revive(false);
        m_Rig.Step(30);
        var path = root.GetComponent<BezierPath>()!;
        // The height now comes from m_Height (1), no longer from the template's 5.
        Assert.Equal(1f, model.Position.Y, 1e-3f);
        // The path starts at P0, the origin, so distance from zero shows that the model has left
        // the start.
        Assert.True(MathX.GroundDistance(model.Position, Vector3.Zero) > 1f);
        Assert.True(path.Length > 0f);
        var seen = model.Position;
        // A second sample half a second later tells continued travel from a single jump onto the
        // path.
        m_Rig.Step(30);
        Assert.NotEqual(seen, model.Position);
    }

    [Fact]
    public void A_random_effect_sets_its_trigger_after_each_drawn_delay()
    {
        var root = m_Rig.Spawn("""
            { "name": "Beacon", "components": [
                { "type": "TriggerAnimator" },
                { "type": "PlayEffect", "m_Animator": { "ref": "", "component": "TriggerAnimator" }, "m_Speed": 2,
                  "m_LaunchDelayRange": [0.5, 1], "m_Trigger": "Blink" } ] }
            """);
        var effect = root.Get<PlayEffect>("");
        var animator = root.Get<TriggerAnimator>("");
        // The first delay is drawn and the speed handed to the animator at creation, before any
        // frame is stepped.
        Assert.InRange(effect.LaunchDelay, 0.5f, 1f);
        Assert.Equal(2f, animator.Speed);
        int blinks = 0;
        // 300 frames make 5 s. The trigger is read after each step and is pending for one frame
        // only, so each firing counts once.
        for (int i = 0; i < 60 * 5; i++)
        {
            m_Rig.Step();
            if (animator.PendingTrigger == "Blink") blinks++; // used up by the animator's next update
        }
        Assert.InRange(blinks, 5, 10); // one every 0.5 to 1 s over 5 s
    }
}
