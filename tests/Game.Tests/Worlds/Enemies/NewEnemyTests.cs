/*
 * Drives one enemy through its states by placing the player at chosen distances and stepping
 * physics frames of 0.02 s. Start builds the world, keeps it in m_World for Dispose and returns it
 * with an enemy that has run one frame. Tests first bring the player inside the 4 unit sphere to
 * engage the enemy, then move it to probe the attack range of 5 and the out range of 11. Later
 * tests cover the player's death, bullets hitting the enemy and life scaling. Distances are easy
 * to read because the enemy's spot is the origin.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Worlds.Enemies;

/// <summary>The guarding enemy against the real player: aggression, chase, shots, give-up, damage and death.</summary>
public sealed class NewEnemyTests : IDisposable
{
    private static readonly Vector3 s_Spot = new(0f, 0f, 0f);
    private EnemyWorld? m_World;

    public void Dispose() => m_World?.Dispose();

    /// <summary>A world with one enemy from the repository's template (range 5, out range 11, sphere 4, delay 0.3, 1 shot/s).</summary>
    private (EnemyWorld World, NewEnemy Enemy) Start(Action<TempAssets>? addAssets = null, string template = "Templates/Enemies/NewEnemy",
        float playerLife = 1000f)
    {
        m_World = new EnemyWorld(addAssets: addAssets);
        // The player is parked 20 away, beyond the sphere and the out range, before play starts,
        // so the enemy is still idle when a test receives it.
        m_World.MovePlayer(new Vector3(0f, 0f, -20f));
        m_World.StartPlaying();
        m_World.SetPlayerLife(playerLife);
        var enemy = m_World.Spawn<NewEnemy>(template, s_Spot);
        m_World.Frames();
        return (m_World, enemy);
    }

    /// <summary>
    /// The caller's set keeps each bullet once seen, so the result is a running total that does not
    /// drop when a bullet disappears. Call it after every frame, or a short-lived bullet could be
    /// missed.
    /// </summary>
    private static int CountShotsOf(EnemyWorld world, NewEnemy enemy, HashSet<Bullet> seen)
    {
        foreach (var b in world.World.FindObjectsOfType<Bullet>(false))
            if (ReferenceEquals(b.Attacker, enemy)) seen.Add(b);
        return seen.Count;
    }

    [Fact]
    public void An_idle_enemy_shows_its_marker_and_sphere_and_hides_its_bar()
    {
        var (_, enemy) = Start();
        Assert.Equal(EnemyBase.State.IDLE, enemy.CurrentState);
        Assert.True(enemy.TriggerZone!.ActiveSelf);
        // The marker's scale is a diameter: twice the sphere radius of 4.
        Assert.Equal(new Vector3(8f), enemy.TriggerZone.Transform.LocalScale);
        Assert.True(enemy.TriggerCollider!.Enabled);
        Assert.Equal(4f, enemy.TriggerCollider.Radius);
        Assert.False(enemy.LifeBar!.IsVisible);
        Assert.Equal(10f, enemy.Life);
    }

    [Fact]
    public void Entering_the_sphere_within_range_attacks_first_after_the_delay_then_once_a_second()
    {
        var (world, enemy) = Start();
        world.MovePlayer(new Vector3(0f, 0f, -3f));
        world.Frames();
        Assert.Equal(EnemyBase.State.ATTACKING, enemy.CurrentState);
        Assert.Same(world.Player, enemy.AttackTarget);
        Assert.Same(enemy, world.Player.CurrentAttackTarget);
        Assert.True(enemy.LifeBar!.IsVisible);
        Assert.False(enemy.TriggerZone!.ActiveSelf);

        var shots = new HashSet<Bullet>();
        var shotFrames = new List<int>();
        // 200 frames are 4 s. Shots fall due near frames 15, 65, 115 and 165, and a fifth near 215
        // would come too late.
        for (int frame = 1; frame <= 200; frame++)
        {
            int before = shots.Count;
            world.Frames();
            if (CountShotsOf(world, enemy, shots) > before) shotFrames.Add(frame);
        }
        // 4 s in range: 0.3 s, then every second.
        Assert.Equal(4, shotFrames.Count);
        Assert.InRange(shotFrames[0], 14, 17);
        // One second is 50 frames, with up to two frames of slack for rounding to whole steps.
        for (int i = 1; i < shotFrames.Count; i++) Assert.InRange(shotFrames[i] - shotFrames[i - 1], 50, 52);
    }

    [Theory]
    [InlineData(5f, EnemyBase.State.ATTACKING)]
    [InlineData(5.2f, EnemyBase.State.GO_TO_TARGET)]
    public void The_attack_range_is_inclusive_on_the_ground(float distance, EnemyBase.State expected)
    {
        var (world, enemy) = Start();
        world.MovePlayer(new Vector3(0f, 0f, -3f));
        world.Frames(2);
        Assert.Equal(EnemyBase.State.ATTACKING, enemy.CurrentState);

        // The enemy is already engaged at 3, so this move tests the attack range alone: 5 still
        // attacks, while 5.2 is past it but well inside the out range of 11.
        world.MovePlayer(new Vector3(0f, 0f, -distance));
        world.Frames();
        Assert.Equal(expected, enemy.CurrentState);
    }

    [Fact]
    public void Out_of_range_it_chases_along_the_mesh_then_attacks_and_gives_up_beyond_the_out_range()
    {
        var (world, enemy) = Start();
        world.MovePlayer(new Vector3(0f, 0f, -3.9f));
        world.Frames();
        // Inside the sphere but 3.9 away only in 3D terms; move the player further before the chase resolves.
        world.MovePlayer(new Vector3(0f, 0f, -9f));
        // At 9 the player is beyond the attack range of 5 and within the out range of 11, which
        // calls for a chase.
        world.Frames();
        Assert.Equal(EnemyBase.State.GO_TO_TARGET, enemy.CurrentState);

        Assert.True(world.Host.RunUntil(() => enemy.CurrentState == EnemyBase.State.ATTACKING, 200));
        // With the player at z = -9 and a range of 5, the chase should end near z = -4.
        Assert.InRange(enemy.Transform.Position.Z, -4.6f, -3.4f);

        // From about z = -4 the player is now 16 away, more than the out range of 11.
        world.MovePlayer(new Vector3(0f, 0f, -20f));
        world.Frames();
        Assert.Equal(EnemyBase.State.RETURN_TO_SPOT, enemy.CurrentState);
        // The player's own target is checked one frame after the state change, so it has a frame
        // to let go of the enemy.
        world.Frames();
        Assert.Null(world.Player.CurrentAttackTarget);

        Assert.True(world.Host.RunUntil(() => enemy.CurrentState == EnemyBase.State.IDLE, 300));
        Assert.Equal(s_Spot, enemy.Transform.Position);
        Assert.True(enemy.TriggerZone!.ActiveSelf);
        Assert.True(enemy.TriggerCollider!.Enabled);
        Assert.False(enemy.LifeBar!.IsVisible);
    }

    [Fact]
    public void A_chase_around_a_corner_arrives_only_within_range_of_the_player_and_never_flips_back()
    {
        // A wall between the enemy and the player: the path's first corner lies close to the enemy.
        m_World = new EnemyWorld(extraRoots: """
            { "name": "Wall", "position": [-4.5, 0, -1.5], "components": [ { "type": "NavObstacle", "m_Shape": "Rectangle", "m_Size": [ 11, 1 ] } ] }
            """);
        var world = m_World;
        world.MovePlayer(new Vector3(0f, 0f, -20f));
        world.StartPlaying();
        world.SetPlayerLife(1000f);
        var enemy = world.Spawn<NewEnemy>("Templates/Enemies/NewEnemy", s_Spot);
        world.Frames();
        // The sphere has to be entered first, as that is what engages the enemy. The next position
        // is about 8.5 away (the root of 9 + 64), so it forces a chase without causing a give-up.
        world.MovePlayer(new Vector3(0f, 0f, -3.9f));
        world.Frames();
        world.MovePlayer(new Vector3(-3f, 0f, -8f));

        int attacksOutOfRange = 0, switches = 0;
        var last = enemy.CurrentState;
        for (int i = 0; i < 300; i++)
        {
            world.Frames();
            var state = enemy.CurrentState;
            // Counting state changes catches an enemy that flickers between chase and attack at a
            // corner, which a check of the final state would miss.
            if (state != last) switches++;
            if (state == EnemyBase.State.ATTACKING && MathX.GroundDistance(enemy.Transform.Position, world.Player.Transform.Position) > 5f)
                attacksOutOfRange++;
            last = state;
        }

        Assert.Equal(EnemyBase.State.ATTACKING, enemy.CurrentState);
        Assert.Equal(0, attacksOutOfRange);
        Assert.InRange(switches, 1, 2); // chase, then attack
    }

    [Fact]
    public void When_its_shots_kill_the_player_it_walks_back_unregistered_and_waits_idle_again()
    {
        var (world, enemy) = Start(playerLife: 2f);
        world.MovePlayer(new Vector3(0f, 0f, -3f));
        world.Frames();
        // At 7 the enemy must leave its spot to shoot, so there is a real walk back to observe
        // after the player's death.
        world.MovePlayer(new Vector3(0f, 0f, -7f));
        Assert.True(world.Host.RunUntil(() => world.Player.IsDead(), 400));
        world.Frames(2);
        Assert.Equal(EnemyBase.State.RETURN_TO_SPOT, enemy.CurrentState);
        Assert.True(world.Host.RunUntil(() => enemy.CurrentState == EnemyBase.State.IDLE, 300));
        Assert.Equal(s_Spot, enemy.Transform.Position);
        Assert.True(enemy.TriggerZone!.ActiveSelf);
        Assert.True(enemy.TriggerCollider!.Enabled);
    }

    [Fact]
    public void A_bullet_aimed_at_it_touches_by_its_hit_radius_and_ten_damage_on_ten_life_kills_it_once()
    {
        var (world, enemy) = Start();
        Assert.Equal(enemy.Transform.Position + new Vector3(0f, 0.5f, 0f), enemy.GetAttackTarget());
        int died = 0, hits = 0;
        enemy.onDied += (_, immediate) => { died++; Assert.False(immediate); };
        enemy.onHit += _ => hits++;

        var shooter = new FakeAttack { Position = new Vector3(0f, 0f, -3f) };
        // Two identical bullets are launched and the first already takes all 10 life. The second
        // shows that a hit on a dying enemy raises neither onHit nor onDied again.
        for (int i = 0; i < 2; i++)
        {
            var bullet = world.Spawn<Bullet>("Templates/Enemies/PlayerBullet", shooter.GetAttackTarget());
            bullet.Launch(shooter, enemy, 15f, 10f);
        }
        Assert.True(world.Host.RunUntil(() => died > 0, 60));
        // The wait stops at the first death, so ten more frames give the second bullet time to
        // arrive.
        world.Frames(10);

        Assert.Equal(EnemyBase.State.DIE, enemy.CurrentState);
        Assert.True(enemy.IsDead());
        Assert.Equal(1, died);
        Assert.Equal(1, hits);
        Assert.False(enemy.GameObject.Transform.Find("Model/Body/Bag")!.GameObject.ActiveSelf);
        Assert.Null(enemy.LifeBar);

        // Ten frames have passed since the death, so this reaches about 2.9 s with the body still
        // present. The next 0.2 s crosses 3 s, by which time it must be gone and unregistered.
        world.Seconds(2.7f);
        Assert.True(enemy.IsAlive());
        world.Seconds(0.2f);
        Assert.False(enemy.IsAlive());
        Assert.DoesNotContain(enemy, world.Attacks.Attacks);
    }

    [Fact]
    public void Life_follows_the_saved_multiplier_and_a_life_bonus_heals_to_the_new_full_life()
    {
        var (world, enemy) = Start(assets => assets.WriteAsset("Templates/Test/BigEnemy", """
            { "name": "BigEnemy", "template": "Templates/Enemies/NewEnemy", "overrides": { "": { "NewEnemy": { "m_LifeBase": 50 } } } }
            """), "Templates/Test/BigEnemy");
        Assert.Equal(50f, enemy.Life);
        enemy.TakeDamage(new FakeAttack(), 20f);
        // 50 - 20 leaves 30 of 50, a bar filled to 0.6.
        Assert.Equal(0.6f, enemy.LifeBar!.FillAmount, 3);

        world.Save.SetEnemyLifeMultiplier(1.2f);
        // Activating an unrelated bonus must leave life at 30, although the saved life multiplier
        // has already changed.
        world.Bonuses.ActivatePermaBonus(new PermaBonusData { m_BonusKey = "PermaBonus_EnemyRespawnTime" });
        Assert.Equal(30f, enemy.Life);
        world.Bonuses.ActivatePermaBonus(new PermaBonusData { m_BonusKey = "PermaBonus_EnemyLife" });
        // The new full life is 50 x 1.2 = 60, and the wounded enemy is raised to all of it rather
        // than by the 10 gained.
        Assert.Equal(60f, enemy.Life, 3);
        Assert.Equal(60f, enemy.TotalLife, 3);

        // An enemy created afterwards starts from the saved multiplier without any bonus being
        // activated again.
        var fresh = world.Spawn<NewEnemy>("Templates/Test/BigEnemy", new Vector3(10f, 0f, 10f));
        world.Frames();
        Assert.Equal(60f, fresh.Life, 3);
    }
}
