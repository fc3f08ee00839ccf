/*
 * Tests enemies that react to being hit, together with a blocker that counts their deaths and then
 * shrinks away. AddAssets writes the templates, StartWorld creates the world in m_World, and the
 * spawn helpers read that field, so StartWorld has to come first. Kill goes through TakeDamage,
 * from which reward, saved state, events and counter follow. Deaths are saved under a key that
 * involves the object and its parent, so the persistence tests choose names and parents with care.
 * The last test runs in the full game through its own harness instead.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Worlds.Enemies;

/// <summary>
/// The older, hand-placed enemy (engaged by hits, fixed rewards, death kept in the level file) and the blocker
/// that opens when all its enemies are dead.
/// </summary>
public sealed class OlderEnemyTests : IDisposable
{
    /// <summary>
    /// The camp's JSON repeats this path as literal text for its three enemies, so a change here
    /// must be made there too.
    /// </summary>
    private const string c_EnemyTemplate = "Templates/Test/OldEnemy";
    private const string c_CampTemplate = "Templates/Test/Camp";
    private EnemyWorld? m_World;

    public void Dispose() => m_World?.Dispose();

    /// <summary>Life 10, range 5, out range 11, 3 Metal as reward; the camp lists three of them behind a wall.</summary>
    private static void AddAssets(TempAssets assets)
    {
        assets.WriteAsset(c_EnemyTemplate, """
            {
              "name": "OldEnemy",
              "components": [
                { "type": "Enemy",
                  "m_Animator": { "ref": "", "component": "EnemyAnimator" },
                  "m_LifeBar": { "ref": "LifeBar", "component": "LifeBar" },
                  "m_BulletPrefab": { "asset": "Templates/Enemies/Bullet" },
                  "m_LifeBase": 10, "m_HitRadius": 0.7, "m_MoveSpeed": 3, "m_RotationLerp": 8,
                  "m_AttackFirerate": 1, "m_AttackRange": 5, "m_AttackOutRange": 11,
                  "m_BulletSpeed": 10, "m_BulletDamage": 1,
                  "m_Rewards": [ { "m_Data": { "asset": "Currencies/Metal" }, "m_Amount": 3 } ] },
                { "type": "EnemyAnimator", "m_Body": { "ref": "Body" } }
              ],
              "children": [
                { "name": "Body" },
                { "name": "LifeBar", "template": "Templates/Enemies/LifeBar" }
              ]
            }
            """);
        assets.WriteAsset(c_CampTemplate, """
            {
              "name": "Camp",
              "components": [
                { "type": "EnemyCollectible",
                  "m_Enemies": [ { "ref": "Enemy_1", "component": "Enemy" }, { "ref": "Enemy_2", "component": "Enemy" },
                                 { "ref": "Enemy_3", "component": "Enemy" } ],
                  "m_CounterContainer": { "ref": "Counter" },
                  "m_CounterText": { "ref": "Counter", "component": "Text" },
                  "m_BlockerTr": { "ref": "Wall" },
                  "m_FollowCamera": { "ref": "Counter", "component": "FollowCamera" },
                  "m_UIPos": [ 0, 3, 0 ], "m_UIOffset": [ 0, 1, 0 ],
                  "m_DestroyDuration": 1 }
              ],
              "children": [
                { "name": "Enemy_1", "template": "Templates/Test/OldEnemy", "position": [ -6, 0, 0 ] },
                { "name": "Enemy_2", "template": "Templates/Test/OldEnemy", "position": [ 0, 0, 0 ] },
                { "name": "Enemy_3", "template": "Templates/Test/OldEnemy", "position": [ 6, 0, 0 ] },
                { "name": "Wall", "position": [ 0, 0, 5 ], "scale": [ 4, 2, 1 ] },
                { "name": "Counter", "components": [ { "type": "Text" }, { "type": "FollowCamera" } ] }
              ]
            }
            """);
    }

    private EnemyWorld StartWorld()
    {
        m_World = new EnemyWorld(addAssets: AddAssets);
        // The player waits 25 from the origin, where most of the enemies are placed, to stay out
        // of their fights.
        m_World.MovePlayer(new Vector3(0f, 0f, -25f));
        m_World.StartPlaying();
        return m_World;
    }

    /// <summary>
    /// Pass a parent when the test depends on saved deaths, because the parent is part of an
    /// enemy's saved identity.
    /// </summary>
    private Enemy SpawnEnemy(Vector3 position, Transform? parent = null)
    {
        var go = m_World!.World.Instantiate(m_World.World.Assets.Load<Template>(c_EnemyTemplate), position, Quaternion.Identity, parent);
        return go.GetComponent<Enemy>()!;
    }

    private EnemyCollectible SpawnCamp(Transform parent) =>
        m_World!.World.Instantiate(m_World.World.Assets.Load<Template>(c_CampTemplate), new Vector3(0f, 0f, 10f), Quaternion.Identity, parent)
            .GetComponent<EnemyCollectible>()!;

    /// <summary>
    /// Enemies are found by name and returned as an array, so a test can keep its references after
    /// the objects are destroyed. Call it while they still exist, as a missing child would fail
    /// here.
    /// </summary>
    private static Enemy[] EnemiesOf(EnemyCollectible camp) =>
        new[] { "Enemy_1", "Enemy_2", "Enemy_3" }.Select(n => camp.Transform.Find(n)!.GameObject.GetComponent<Enemy>()!).ToArray();

    /// <summary>
    /// 100 damage is far above the 10 life, so one call kills. The attacker stands 3 away, inside
    /// the attack range.
    /// </summary>
    private static void Kill(Enemy enemy) => enemy.TakeDamage(new FakeAttack { Position = enemy.Transform.Position + new Vector3(0f, 0f, -3f) }, 100f);

    [Fact]
    public void At_creation_it_waits_idle_facing_its_own_forward_with_a_hidden_full_bar_and_is_registered()
    {
        var world = StartWorld();
        // A quarter turn gives a heading that differs from an unrotated one, so turning back to a
        // default would show within the 30 frames.
        var go = world.World.Instantiate(world.World.Assets.Load<Template>(c_EnemyTemplate), new Vector3(3f, 0f, 4f),
            MathX.Euler(0f, 90f, 0f));
        var enemy = go.GetComponent<Enemy>()!;
        var forward = enemy.Transform.Forward;
        world.Frames(30);

        Assert.Equal(EnemyBase.State.IDLE, enemy.CurrentState);
        Assert.Equal(10f, enemy.Life);
        Assert.Equal(new Vector3(3f, 0f, 4f), enemy.StartSpot);
        Assert.False(enemy.LifeBar!.IsVisible);
        Assert.Equal(1f, enemy.LifeBar.FillAmount);
        Assert.Contains(enemy, world.Attacks.Attacks);
        // Idle it keeps the way it was placed rather than turning to a default heading.
        Assert.True(Vector3.Distance(forward, enemy.Transform.Forward) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, -3f, EnemyBase.State.ATTACKING)]
    // 3 away on the ground but 5 in straight 3D distance: it chases.
    [InlineData(4f, -3f, EnemyBase.State.GO_TO_TARGET)]
    [InlineData(0f, -8f, EnemyBase.State.GO_TO_TARGET)]
    public void A_hit_turns_it_on_the_attacker_by_straight_distance_before_the_damage(float height, float z, EnemyBase.State expected)
    {
        var world = StartWorld();
        var enemy = SpawnEnemy(Vector3.Zero);
        world.Frames();
        int hits = 0;
        enemy.onHit += _ => hits++;
        var attacker = new FakeAttack { Position = new Vector3(0f, height, z) };

        // No frame runs between this call and the checks, so the new state, the target, the
        // visible bar and the event must all come from inside TakeDamage.
        enemy.TakeDamage(attacker, 4f);

        Assert.Equal(expected, enemy.CurrentState);
        Assert.Same(attacker, enemy.AttackTarget);
        Assert.True(enemy.LifeBar!.IsVisible);
        // 10 - 4 leaves 6 of 10, a fill of 0.6.
        Assert.Equal(0.6f, enemy.LifeBar.FillAmount, 3);
        Assert.Equal(1, hits);
        // No aggression sphere: the player walking by does not engage it.
        Assert.Null(world.Player.CurrentAttackTarget);
    }

    [Fact]
    public void While_attacking_it_faces_a_raised_target_in_three_d_and_its_bullets_keep_the_template_scale()
    {
        var world = StartWorld();
        var enemy = SpawnEnemy(Vector3.Zero);
        // A doubled enemy would pass its scale on to any bullet that inherited it, which the
        // comparison below would reveal.
        enemy.Transform.LocalScale = new Vector3(2f);
        world.Frames();
        // The attacker is about 3.6 away in a straight line (the root of 4 + 9), within range, and
        // high enough that a purely level heading would fail the check.
        var attacker = new FakeAttack { Position = new Vector3(0f, 2f, 3f) };
        enemy.TakeDamage(attacker, 1f);
        // 60 frames are 1.2 s, time for the gradual turn to settle and for a shot to be fired.
        world.Frames(60);

        Assert.Equal(EnemyBase.State.ATTACKING, enemy.CurrentState);
        // The enemy stands at the origin, so the attacker's position is also the direction to it.
        // A dot product above 0.99 allows about 8 degrees of error.
        var expected = Vector3.Normalize(attacker.Position);
        Assert.True(Vector3.Dot(enemy.Transform.Forward, expected) > 0.99f, $"forward {enemy.Transform.Forward}");
        // A bullet may have landed already or still be flying, so either one proves that the enemy
        // fired.
        Assert.True(attacker.Hits + world.World.FindObjectsOfType<Bullet>(false).Count(b => ReferenceEquals(b.Attacker, enemy)) > 0);
        var template = world.World.Assets.Load<Template>("Templates/Enemies/Bullet");
        // A bullet instantiated directly shows the template's own scale. It is placed well away
        // from the fight.
        var reference = world.World.Instantiate(template, new Vector3(20f, 0f, 20f), Quaternion.Identity);
        foreach (var bullet in world.World.FindObjectsOfType<Bullet>(false).Where(b => ReferenceEquals(b.Attacker, enemy)))
            Assert.Equal(reference.Transform.LocalScale, bullet.Transform.LocalScale);
    }

    [Fact]
    public void Walking_back_it_stops_within_one_unit_of_its_spot()
    {
        var world = StartWorld();
        var enemy = SpawnEnemy(Vector3.Zero);
        world.Frames();
        // At 10 the attacker is beyond the attack range and within the out range, so the enemy has
        // to walk about 5 units from its spot before it attacks.
        var attacker = new FakeAttack { Position = new Vector3(0f, 0f, -10f) };
        enemy.TakeDamage(attacker, 1f);
        Assert.True(world.Host.RunUntil(() => enemy.CurrentState == EnemyBase.State.ATTACKING, 300));

        // The target's death ends the fight and starts the walk back.
        attacker.Dead = true;
        world.Frames();
        Assert.Equal(EnemyBase.State.RETURN_TO_SPOT, enemy.CurrentState);
        Assert.True(world.Host.RunUntil(() => enemy.CurrentState == EnemyBase.State.IDLE, 300));
        float distance = MathX.GroundDistance(enemy.Transform.Position, enemy.StartSpot);
        // At 3 units per second a step covers 0.06, so the first position within one unit of the
        // spot lies between about 0.94 and 1.
        Assert.InRange(distance, 0.9f, 1f);
        Assert.False(enemy.LifeBar!.IsVisible);
    }

    [Fact]
    public void Its_death_pays_its_rewards_saves_it_and_raises_died_once_then_the_body_goes()
    {
        var world = StartWorld();
        var camp = new GameObject("Camp");
        var enemy = SpawnEnemy(Vector3.Zero, camp.Transform);
        world.Frames();
        var metal = world.World.Assets.Load<CurrencyData>("Currencies/Metal");
        int metalBefore = world.Player.GetCurrencyCount(metal);
        var events = new List<bool>();
        enemy.onDied += (e, immediate) => { Assert.Same(enemy, e); events.Add(immediate); };

        Kill(enemy);
        // The second blow lands on a dead enemy and must not pay, save or raise onDied again.
        Kill(enemy);
        world.Frames();

        Assert.True(enemy.IsDead());
        Assert.Equal(new[] { false }, events);
        // The reward reaches the player's count directly, although the player stands far away and
        // picks nothing up.
        Assert.Equal(metalBefore + 3, world.Player.GetCurrencyCount(metal));
        Assert.Equal(1, world.Save.GetObjectState(Enemy.c_SaveKey, enemy.GameObject, _IncludeParent: true));
        Assert.Null(enemy.LifeBar);

        world.Seconds(3.2f);
        Assert.False(enemy.IsAlive());
        Assert.DoesNotContain(enemy, world.Attacks.Attacks);
    }

    [Fact]
    public void An_enemy_saved_dead_vanishes_at_start_as_dead_without_paying_again()
    {
        var world = StartWorld();
        var camp = new GameObject("Camp");
        Kill(SpawnEnemy(Vector3.Zero, camp.Transform));
        // The first body must be gone before its namesake is spawned. The Metal count is then read
        // after the first payment, so a second one would show.
        world.Seconds(3.5f);
        var metal = world.World.Assets.Load<CurrencyData>("Currencies/Metal");
        int metalBefore = world.Player.GetCurrencyCount(metal);

        // Same name under the same parent: the same saved enemy, as at the next load of the level.
        var again = SpawnEnemy(Vector3.Zero, camp.Transform);
        var events = new List<bool>();
        bool deadWhenRaised = false;
        // The handler is attached after creation and still hears the event, so a saved death is
        // announced during the following frames and not while the object is being instantiated. It
        // also records IsDead at that very moment, because listeners may ask the enemy itself.
        again.onDied += (e, immediate) => { events.Add(immediate); deadWhenRaised = e.IsDead(); };
        world.Frames(2);

        Assert.Equal(new[] { true }, events);
        // The mission chain's kill step asks the enemy itself.
        Assert.True(deadWhenRaised);
        Assert.False(again.IsAlive());
        Assert.Equal(metalBefore, world.Player.GetCurrencyCount(metal));

        // Another parent is another enemy.
        var elsewhere = SpawnEnemy(new Vector3(10f, 0f, 0f), new GameObject("OtherCamp").Transform);
        world.Frames(2);
        Assert.True(elsewhere.IsAlive());
        Assert.Equal(EnemyBase.State.IDLE, elsewhere.CurrentState);
    }

    [Fact]
    public void The_blocker_counts_kills_then_hides_the_counter_and_shrinks_away_over_its_duration()
    {
        var world = StartWorld();
        var camp = SpawnCamp(new GameObject("Area").Transform);
        var enemies = EnemiesOf(camp);
        var wall = camp.Transform.Find("Wall")!;
        var counter = camp.Transform.Find("Counter")!.GameObject;
        int killed = 0;
        camp.onEnemyKilled += () => killed++;
        world.Frames();

        Assert.Equal(3, camp.GetEnemiesCount());
        Assert.Equal("0/3", camp.CounterText);
        // The camp lies at (0, 0, 10). m_UIPos adds 3 to the height and m_UIOffset 1 more, which
        // puts the counter at (0, 4, 10).
        Assert.Equal(new Vector3(0f, 3f, 0f) + camp.Transform.Position, counter.Transform.Position - new Vector3(0f, 1f, 0f));

        Kill(enemies[0]);
        // The third enemy dies before the second, showing that the count does not depend on list
        // order. The text is checked without a frame in between, so it is updated within the kill.
        Kill(enemies[2]);
        Assert.Equal("2/3", camp.CounterText);
        Assert.Equal(2, camp.GetNumberKilled());
        Assert.Equal(2, killed);
        Assert.True(counter.ActiveSelf);
        // Half a second with one enemy left shows that the wall does not start to shrink early.
        world.Seconds(0.5f);
        Assert.Equal(2f, wall.LocalScale.Y);

        Kill(enemies[1]);
        Assert.Equal("3/3", camp.CounterText);
        Assert.Equal(3, killed);
        Assert.False(counter.ActiveSelf);

        world.Seconds(0.5f);
        // Half of the 1 s duration has passed, so the height of 2 should be near 1. Width and
        // depth keep their template values.
        Assert.InRange(wall.LocalScale.Y, 0.8f, 1.2f);
        Assert.Equal(4f, wall.LocalScale.X);
        Assert.Equal(1f, wall.LocalScale.Z);
        // This brings the total to 0.98 s, just before the end. Three more frames reach 1.04 s,
        // when the wall must be gone.
        world.Seconds(0.48f);
        Assert.True(wall.IsAlive());
        world.Frames(3);
        Assert.False(wall.IsAlive());
    }

    [Fact]
    public void A_camp_whose_enemies_were_all_killed_loads_without_them_and_without_its_blocker()
    {
        var world = StartWorld();
        var area = new GameObject("Area").Transform;
        var first = SpawnCamp(area);
        foreach (var enemy in EnemiesOf(first)) Kill(enemy);
        // Four seconds cover both the removal of the bodies, which takes about 3 s, and the 1 s
        // shrinking of the wall.
        world.Seconds(4f);
        // The first camp is removed so that the second can take its place under the same parent
        // with the same names, and so meet the saved deaths.
        world.World.Destroy(first.GameObject);
        world.Frames();
        var metal = world.World.Assets.Load<CurrencyData>("Currencies/Metal");
        int metalBefore = world.Player.GetCurrencyCount(metal);

        var camp = SpawnCamp(area);
        // Enemies and wall are looked up before any frame runs, because they vanish during the
        // next two and could no longer be found by name.
        var enemies = EnemiesOf(camp);
        var wall = camp.Transform.Find("Wall")!;
        int killed = 0;
        camp.onEnemyKilled += () => killed++;
        world.Frames(2);

        Assert.All(enemies, e => Assert.False(e.IsAlive()));
        Assert.False(wall.IsAlive());
        Assert.False(camp.Transform.Find("Counter")!.GameObject.ActiveSelf);
        Assert.Equal("3/3", camp.CounterText);
        // Saved deaths are reported through onEnemyKilled as well, so a listener reaches the same
        // total as after live kills, while the Metal count stays unchanged.
        Assert.Equal(3, killed);
        Assert.Equal(metalBefore, world.Player.GetCurrencyCount(metal));
    }

    [Fact]
    public void In_the_game_the_player_walking_up_to_a_camp_shoots_its_enemies_dead_and_the_gate_opens()
    {
        // This test owns its harness and never sets m_World, so the class's Dispose has nothing to
        // release.
        using var game = new GameHarness();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        var level = Game.Level.Instance!;
        var spot = level.m_PlayerSpot!.Position;
        // The second planet's camp, put down beside the first planet's start.
        var camp = game.World.Instantiate(game.World.Assets.Load<Template>("Templates/Enemies/EnemyCamp"),
            spot + new Vector3(0f, 0f, 9f), Quaternion.Identity, level.Transform);
        var gate = camp.Transform.Find("CampGate")!.GameObject.GetComponent<EnemyCollectible>()!;
        var wall = gate.Transform.Find("Wall")!;
        var enemies = new[] { "CampEnemy_1", "CampEnemy_2" }.Select(n => camp.Transform.Find(n)!.GameObject.GetComponent<Enemy>()!).ToArray();
        var gold = game.World.Assets.Load<CurrencyData>("Currencies/Gold");
        int goldBefore = Player.Instance!.GetCurrencyCount(gold);
        game.Step(2);
        // With the camp 9 ahead of the start, nothing may be targeted yet. The fight has to come
        // from the walk that follows.
        Assert.Null(Player.Instance.CurrentAttackTarget);

        var player = new ScriptedPlayer(game);
        player.WalkTo(spot + new Vector3(0f, 0f, 3f), 0.5f);
        // The test deals no damage itself: the player's own shots must kill both enemies within
        // the step limit. On failure the message shows how far the counter got.
        Assert.True(player.Wait(() => enemies.All(e => e.IsDead()), 60 * 30), "camp " + gate.CounterText);

        Assert.False(Player.Instance.IsDead());
        Assert.Equal("2/2", gate.CounterText);
        // The two enemies together owe at least 6 Gold. The wait allows for payment that is not
        // complete at the moment of the last death.
        Assert.True(player.Wait(() => Player.Instance.GetCurrencyCount(gold) >= goldBefore + 6, 120));
        Assert.True(player.Wait(() => !wall.IsAlive(), 180));
        Assert.Null(Player.Instance.CurrentAttackTarget);
    }
}
