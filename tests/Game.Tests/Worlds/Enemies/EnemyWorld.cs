using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Worlds.Enemies;

/// <summary>
/// A headless world with the repository's player and enemy templates on a walkable 60 x 60 square centred on
/// the origin, with the managers combat needs (save, bonuses, attack manager, tracker) and a level object.
/// Frames last one physics step (0.02 s). Tests may add templates of their own under "Templates/Test".
/// </summary>
public sealed class EnemyWorld : TestRig
{
    public const float PhysicsStep = 0.02f;

    public EnemyWorld(string extraRoots = "", Action<TempAssets>? addAssets = null)
        : base(NewAssets(extraRoots, addAssets), new FakeRemoteVariables(), PhysicsStep, testTypes: true, physics: true) =>
        LoadScene("EnemyTest");

    private static TempAssets NewAssets(string extraRoots, Action<TempAssets>? addAssets)
    {
        // The extra roots are children of the level.
        var assets = TestRig.Compose("enemy")
            .Managers("FSMManager", "SaveManager", "BonusManager", "TrackerManager", "AttackManager", "IAPManager", "DeskManager")
            .Hud()
            .Level(new Vector3(0, 0, -20), new[] { "Metal" }, ground: new Vector2(60, 60), children: extraRoots)
            .Player()
            .Write("EnemyTest");
        addAssets?.Invoke(assets);
        return assets;
    }

    public Player Player => Player.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public AttackManager Attacks => AttackManager.Instance!;
    public BonusManager Bonuses => BonusManager.Instance!;

    public void Frames(int count = 1) => Host.Step(count);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / PhysicsStep));

    /// <summary>The first frame, then play (the player takes contacts from here on), then one frame.</summary>
    public void StartPlaying()
    {
        Frames();
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        Frames();
    }

    /// <summary>Oxygen the player has (and regains): without desk upgrades it has none.</summary>
    public void SetPlayerLife(float life)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        typeof(Player).GetField("m_LifeBase", flags)!.SetValue(Player, life);
        typeof(Player).GetField("m_Life", flags)!.SetValue(Player, life);
    }

    public void MovePlayer(Vector3 position) => Player.Transform.Position = position;

    public T Spawn<T>(string template, Vector3 position) where T : Component =>
        World.Instantiate(World.Assets.Load<Template>(template), position, Quaternion.Identity).GetComponent<T>()!;
}

/// <summary>A combat participant driven by the test.</summary>
public sealed class FakeAttack : IAttack
{
    public int Team;
    public Vector3 Position;
    public bool Dead;
    public float Tolerance = 0.5f;
    public float DamageTaken;
    public int Hits;

    public int GetAttackTeam() => Team;
    public Vector3 GetAttackPosition() => Position;
    public Vector3 GetAttackTarget() => Position + new Vector3(0f, 0.5f, 0f);
    public bool IsDead() => Dead;

    public void TakeDamage(IAttack _Attacker, float _Damage)
    {
        DamageTaken += _Damage;
        Hits++;
    }

    public float GetToleranceDistance() => Tolerance;
}
