/*
 * Checks in simulated time that an enemy spot creates its enemy, scatters Metal at its death and
 * refills itself. The constructor builds one world and one spot for each test, since xUnit makes a
 * new instance per test, and Dispose tears it down. Tests kill through Kill, advance time with
 * Seconds or Frames, then read the spot and the pieces on the ground. The player starts far away
 * because its presence in the trigger zone holds a respawn back.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Worlds.Enemies;

/// <summary>The spot from the repository's template: one enemy, a reward burst at its death, a paced respawn.</summary>
public sealed class EnemySpotTests : IDisposable
{
    private static readonly Vector3 s_SpotPosition = new(10f, 0f, 10f);
    private readonly EnemyWorld m_World;
    private readonly EnemySpot m_Spot;

    public EnemySpotTests()
    {
        m_World = new EnemyWorld();
        m_World.MovePlayer(new Vector3(-20f, 0f, -20f));
        m_World.StartPlaying();
        m_World.SetPlayerLife(1000f);
        // Both save values go in before the spawn, so the spot works with them from its first
        // frame: the tests expect a 16 s delay and 6 pieces.
        m_World.Save.SetEnemyRespawnTimeMultiplier(0.8f);
        m_World.Save.SetEnemyRewardOffset(2);
        m_Spot = m_World.Spawn<EnemySpot>("Templates/Enemies/EnemySpot", s_SpotPosition);
        m_World.Frames();
    }

    public void Dispose() => m_World.Dispose();

    private void Kill(NewEnemy enemy) => enemy.TakeDamage(new FakeAttack(), enemy.Life);

    private List<Currency> Pieces() =>
        m_World.World.FindObjectsOfType<Currency>(false).Where(c => c.GetCurrencyData()?.m_SaveKey == "Metal").ToList();

    [Fact]
    public void The_spot_creates_its_enemy_under_the_level_at_its_position()
    {
        var enemy = m_Spot.GetEnemy()!;
        Assert.Equal(s_SpotPosition, enemy.Transform.Position);
        Assert.Same(Game.Level.Instance!.Transform, enemy.Transform.Parent);
        Assert.Equal(16f, m_Spot.RuntimeRespawnDelay, 3);
    }

    [Fact]
    public void A_death_throws_base_plus_offset_pieces_evenly_around_the_body_collectable_once_landed()
    {
        Kill(m_Spot.GetEnemy()!);
        Assert.Null(m_Spot.GetEnemy());
        var pieces = Pieces();
        Assert.Equal(6, pieces.Count);

        m_World.Seconds(0.2f);
        Assert.All(pieces, p => Assert.False(p.GameObject.GetComponent<SphereCollider>()?.Enabled ?? false));

        m_World.Seconds(0.5f);
        var bearings = pieces
            .Select(p => p.Transform.Position - s_SpotPosition)
            .Select(d => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI)
            .Select(a => (a + 360f) % 360f).OrderBy(a => a).ToList();
        // Six pieces over a full circle leave 360 / 6 = 60 degrees between sorted neighbours.
        for (int i = 1; i < bearings.Count; i++) Assert.Equal(60f, bearings[i] - bearings[i - 1], 1);
        Assert.All(pieces, p =>
        {
            float d = MathX.GroundDistance(p.Transform.Position, s_SpotPosition);
            Assert.InRange(d, 1.2f, 2.2f);
        });
        Assert.All(pieces, p => Assert.True(p.GameObject.GetComponentsInChildren<Collider>(true).All(c => c.Enabled)));

        m_World.Seconds(30f);
        Assert.Empty(Pieces());
    }

    [Fact]
    public void The_next_enemy_comes_after_the_scaled_delay_or_once_the_player_leaves_the_zone()
    {
        Kill(m_Spot.GetEnemy()!);
        // The delay is 16 s: nothing may stand there at 15.8 s, and 0.3 s more passes the mark at
        // 16.1 s.
        m_World.Seconds(15.8f);
        Assert.Null(m_Spot.GetEnemy());
        m_World.Seconds(0.3f);
        Assert.NotNull(m_Spot.GetEnemy());

        // A respawn bonus taken during the wait changes only the following waits.
        Kill(m_Spot.GetEnemy()!);
        m_World.Save.SetEnemyRespawnTimeMultiplier(0.5f);
        m_World.Bonuses.ActivatePermaBonus(new PermaBonusData { m_BonusKey = "PermaBonus_EnemyRespawnTime" });
        Assert.Equal(10f, m_Spot.RuntimeRespawnDelay, 3);
        m_World.MovePlayer(s_SpotPosition + new Vector3(0f, 0f, -1f));
        // Twenty seconds outlast even the 16 s wait already running, so the player in the zone is
        // what keeps the spot empty.
        m_World.Seconds(20f);
        Assert.True(m_Spot.PlayerIsInTrigger);
        Assert.Null(m_Spot.GetEnemy());
        Assert.True(m_Spot.RemainingRespawnTime < 0f);

        m_World.MovePlayer(new Vector3(-20f, 0f, -20f));
        m_World.Frames(2);
        Assert.NotNull(m_Spot.GetEnemy());
    }
}
