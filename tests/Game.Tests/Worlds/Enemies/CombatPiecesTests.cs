/*
 * Tests the pieces of combat separately, without a full level. Fire spawns a bullet from a
 * template and launches it at a fake target; the tests then step frames until the bullet removes
 * itself and read hits and positions off the target and the transform. The attack manager is
 * tested as an ordered registry whose order settles ties, and the life bar as a component
 * following its parent. Two small targets at the end cover dying and being destroyed.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Enemies;

/// <summary>Bullets, the attack manager's registry and the life bar, on a bare template rig.</summary>
public sealed class CombatPiecesTests : IDisposable
{
    private readonly TemplateRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Spawns a bullet at the given point and launches it at once, so a target must be in place
    /// before the call. The height curve goes from 0 to 1 halfway and back to 0, and matters only
    /// when hasHeight is set.
    /// </summary>
    private Bullet Fire(Vector3 from, IAttack target, float speed, float damage, bool hasHeight = false)
    {
        var go = m_Rig.Spawn($$"""
            { "name": "Shot", "position": [ {{from.X}}, {{from.Y}}, {{from.Z}} ],
              "components": [ { "type": "Bullet", "m_HasHeight": {{(hasHeight ? "true" : "false")}}, "m_HeightFactor": 0.25,
                "m_HeightCurve": { "keys": [ [ 0, 0, 0, 4 ], [ 0.5, 1, 0, 0 ], [ 1, 0, -4, 0 ] ] } } ] }
            """);
        var bullet = go.GetComponent<Bullet>()!;
        bullet.Launch(new FakeAttack(), target, speed, damage);
        return bullet;
    }

    [Fact]
    public void A_bullet_touches_a_still_target_as_soon_as_it_is_within_tolerance_and_deals_its_damage_once()
    {
        // The aim point lies half a unit above the position, so a y of -0.5 keeps the flight level
        // at height 0.
        var target = new FakeAttack { Team = 1, Position = new Vector3(5f, -0.5f, 0f), Tolerance = 0.7f };
        var bullet = Fire(Vector3.Zero, target, 10f, 3f);

        int frames = 0;
        while (bullet.IsAlive() && frames < 200) { m_Rig.Step(); frames++; }

        Assert.Equal(1, target.Hits);
        Assert.Equal(3f, target.DamageTaken);
        // 4.3 units to cover at 10 per second: half a second, well before the 10-unit travel ends.
        Assert.InRange(frames, 25, 30);
    }

    [Fact]
    public void A_target_that_dies_or_is_destroyed_in_flight_takes_nothing_and_the_bullet_still_goes()
    {
        var target = new FakeAttack { Team = 1, Position = new Vector3(5f, 0f, 0f) };
        var bullet = Fire(Vector3.Zero, target, 10f, 3f);
        target.Dead = true;
        // The dead target still stands in the line of fire, so zero hits shows that its death is
        // checked on the way and not only at launch.
        m_Rig.Step(60);
        Assert.False(bullet.IsAlive());
        Assert.Equal(0, target.Hits);

        var body = m_Rig.Spawn("""{ "name": "Body", "position": [ 5, 0, 0 ], "components": [ { "type": "Game.Tests.Worlds.Enemies.BehaviourTarget" } ] }""");
        var destroyed = body.GetComponent<BehaviourTarget>()!;
        bullet = Fire(Vector3.Zero, destroyed, 10f, 3f);
        m_Rig.World.DestroyNow(body);
        // A destroyed target ends the flight within two frames, long before the half second needed
        // to reach it.
        m_Rig.Step(2);
        Assert.False(bullet.IsAlive());
        Assert.Equal(0, destroyed.Hits);
    }

    [Fact]
    public void Two_bullets_at_a_target_with_one_deadly_hit_of_life_deal_damage_once()
    {
        // Life equals the damage of one bullet. The second starts half a unit behind and arrives
        // when the target is already dead, so it must not call TakeDamage.
        var target = new DyingTarget { Position = new Vector3(3f, 0f, 0f), Life = 10f };
        var first = Fire(Vector3.Zero, target, 10f, 10f);
        var second = Fire(new Vector3(-0.5f, 0f, 0f), target, 10f, 10f);
        m_Rig.Step(120);
        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Equal(1, target.Hits);
    }

    [Fact]
    public void A_miss_flies_twice_the_launch_distance_then_comes_back_to_the_aim_point_and_goes()
    {
        // The target steps aside after the launch: the straight line never comes within its tolerance.
        var target = new FakeAttack { Team = 1, Position = new Vector3(4f, -0.5f, 0f), Tolerance = 0.3f };
        var bullet = Fire(Vector3.Zero, target, 10f, 1f);
        target.Position = new Vector3(4f, -0.5f, 3f);

        float farthest = 0f;
        while (bullet.IsAlive())
        {
            farthest = MathF.Max(farthest, bullet.Transform.Position.X);
            m_Rig.Step();
        }
        // The launch distance is 4, so the travel is 8. The margin allows for overshooting by part
        // of one frame's movement, about 0.17 at this speed.
        Assert.InRange(farthest, 8f, 8.2f);
        // The bullet ends at the aim point taken at launch, not at the target's new place at z =
        // 3.
        Assert.Equal(new Vector3(4f, 0f, 0f), bullet.Transform.Position);
        Assert.Equal(0, target.Hits);
    }

    [Fact]
    public void An_arced_bullet_is_highest_halfway_through_its_travel_by_travel_times_the_height_factor()
    {
        // Far to the side of the line so it never touches: travel 2 x 6 = 12, arc 12 x 0.25 = 3.
        var target = new FakeAttack { Team = 1, Position = new Vector3(6f, -0.5f, 0f), Tolerance = 0.01f };
        var bullet = Fire(Vector3.Zero, target, 6f, 1f, hasHeight: true);
        target.Position = new Vector3(6f, -0.5f, 50f);
        float highest = 0f, xAtHighest = 0f;
        while (bullet.IsAlive())
        {
            var p = bullet.Transform.Position;
            if (p.Y > highest) { highest = p.Y; xAtHighest = p.X; }
            m_Rig.Step();
        }
        // Positions are sampled once per frame, so the top of 3 at x = 6 may fall between two
        // samples; hence the ranges.
        Assert.InRange(highest, 2.95f, 3.01f);
        Assert.InRange(xAtHighest, 5.7f, 6.3f);
    }

    [Fact]
    public void FindNearestAttack_skips_the_dead_and_its_own_team_and_counts_only_within_the_range()
    {
        var manager = new GameObject("AttackManager").AddComponent<AttackManager>();
        var me = new FakeAttack { Team = 0 };
        var friend = new FakeAttack { Team = 0, Position = new Vector3(1f, 0f, 0f) };
        var deadEnemy = new FakeAttack { Team = 1, Position = new Vector3(2f, 0f, 0f), Dead = true };
        var far = new FakeAttack { Team = 1, Position = new Vector3(8.01f, 0f, 0f) };
        foreach (var a in new[] { me, friend, deadEnemy, far }) manager.RegisterAttack(a);

        Assert.Null(manager.FindNearestAttack(0, Vector3.Zero, 8f));

        // The range is inclusive: 8.01 was out of reach, exactly 8 is found.
        far.Position = new Vector3(0f, 0f, 8f);
        Assert.Same(far, manager.FindNearestAttack(0, Vector3.Zero, 8f));

        var tie = new FakeAttack { Team = 1, Position = new Vector3(8f, 0f, 0f) };
        manager.RegisterAttack(tie);
        // At equal distance the one registered first wins, so the newcomer does not replace far.
        Assert.Same(far, manager.FindNearestAttack(0, Vector3.Zero, 8f));
        Assert.Same(me, manager.FindNearestAttack(1, Vector3.Zero, 8f));

        // Removing something that was never registered is ignored, and all five entries stay.
        manager.UnregisterAttack(new FakeAttack());
        Assert.Equal(5, manager.Attacks.Count);
        // Unregistering removes the first occurrence: a second registration moves the tie to the other one.
        manager.RegisterAttack(far);
        manager.UnregisterAttack(far);
        Assert.Same(tie, manager.FindNearestAttack(0, Vector3.Zero, 8f));
        manager.UnregisterAttack(tie);
        Assert.Same(far, manager.FindNearestAttack(0, Vector3.Zero, 8f));
    }

    [Fact]
    public void The_life_bar_shows_its_fill_hides_without_deactivating_and_follows_its_enemy_while_refreshing()
    {
        var enemy = m_Rig.Spawn("""
            { "name": "Enemy", "children": [
              { "name": "Bar", "components": [ { "type": "CanvasGroup" },
                { "type": "Image", "m_FillMethod": "Horizontal" },
                { "type": "LifeBar", "m_CanvasGroup": { "ref": "Bar", "component": "CanvasGroup" },
                  "m_LifeFill": { "ref": "Bar", "component": "Image" }, "m_CamLocalPos": [ 0, 2, 0 ] } ] } ] }
            """);
        var bar = enemy.Get<LifeBar>("Bar");
        m_Rig.Step();
        Assert.Equal(new Vector3(0f, 2f, 0f), bar.Transform.Position);

        bar.SetFillAmount(0.25f);
        // Hiding must leave the object active, since an inactive one would no longer get the
        // updates that keep it in place.
        bar.SetVisible(false);
        Assert.Equal(0.25f, bar.GameObject.GetComponent<Image>()!.FillAmount);
        Assert.False(bar.IsVisible);
        Assert.True(bar.GameObject.ActiveInHierarchy);

        bar.RefreshOnUpdate = true;
        enemy.Transform.Position = new Vector3(3f, 0f, 1f);
        // Resetting the local position puts the bar off its offset, so only a refresh during the
        // next frame can bring it back to the enemy's position plus (0, 2, 0).
        bar.Transform.LocalPosition = Vector3.Zero;
        m_Rig.Step();
        Assert.Equal(new Vector3(3f, 2f, 1f), bar.Transform.Position);
    }
}

/// <summary>A target that dies of the first hit that takes its life to zero.</summary>
public sealed class DyingTarget : IAttack
{
    public Vector3 Position;
    public float Life;
    public int Hits;

    public int GetAttackTeam() => 1;
    public Vector3 GetAttackPosition() => Position;
    public Vector3 GetAttackTarget() => Position + new Vector3(0f, 0.5f, 0f);
    public bool IsDead() => Life <= 0f;
    /// <summary>
    /// Hits counts every call, even on a dead target, so a needless second hit shows up as 2
    /// instead of being hidden.
    /// </summary>
    public void TakeDamage(IAttack _Attacker, float _Damage) { Life -= _Damage; Hits++; }
    public float GetToleranceDistance() => 0.5f;
}

/// <summary>A target that is an engine object, so it can be destroyed.</summary>
public sealed class BehaviourTarget : Behaviour, IAttack
{
    public int Hits;

    public int GetAttackTeam() => 1;
    public Vector3 GetAttackPosition() => Transform.Position;
    public Vector3 GetAttackTarget() => Transform.Position + new Vector3(0f, 0.5f, 0f);
    /// <summary>
    /// It never reports itself dead, so only its destruction can stop a bullet from hitting.
    /// </summary>
    public bool IsDead() => false;
    public void TakeDamage(IAttack _Attacker, float _Damage) => Hits++;
    public float GetToleranceDistance() => 0.5f;
}
