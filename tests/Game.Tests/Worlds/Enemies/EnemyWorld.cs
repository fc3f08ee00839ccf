using Game.Tests.Support;
using System.Numerics;
using Engine;
using Game.Tests.Sound;
using Platform;

namespace Game.Tests.Enemies;

/// <summary>
/// A headless world with the repository's player and enemy templates on a walkable 60 x 60 square centred on
/// the origin, with the managers combat needs (save, bonuses, attack manager, tracker) and a level object.
/// Frames last one physics step (0.02 s). Tests may add templates of their own under "Templates/Test".
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public const float Step = 0.02f;

    private readonly string m_Assets;

    public EnemyWorld(string extraRoots = "", Action<string>? addAssets = null)
    {
        m_Assets = Path.Combine(Path.GetTempPath(), "enemy-assets-" + Guid.NewGuid().ToString("N"));
        TestAssets.CopyPlayerAssets(m_Assets);
        Directory.CreateDirectory(Path.Combine(m_Assets, "Scenes"));
        File.WriteAllText(Path.Combine(m_Assets, "Scenes", "EnemyTest.json"), Scene(extraRoots));
        addAssets?.Invoke(m_Assets);

        PlatformServices.Reset();
        PlatformServices.RemoteVariables = new FakeRemoteVariables();
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = Step,
            AssetsFolder = m_Assets,
            Assemblies = new[] { typeof(Boot).Assembly, typeof(EnemyWorld).Assembly },
        });
        PhysicsWorld.Install(Host.World);
        Host.World.Scenes.LoadSceneNow("EnemyTest");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Player Player => Player.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public AttackManager Attacks => AttackManager.Instance!;
    public BonusManager Bonuses => BonusManager.Instance!;

    public void Frames(int count = 1) => Host.Step(count);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Step));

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

    public IReadOnlyList<string> Errors() =>
        Host.LogSink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>Writes a test template (path without ".json").</summary>
    public static void WriteAsset(string assets, string path, string json)
    {
        string file = Path.Combine(assets, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    private static string Scene(string extraRoots) => $$"""
        {
          "objects": [
            {
              "name": "Managers",
              "children": [
                { "name": "FSMManager", "components": [ { "type": "FSMManager" } ] },
                { "name": "SaveManager", "components": [ { "type": "SaveManager" } ] },
                { "name": "BonusManager", "components": [ { "type": "BonusManager" } ] },
                { "name": "TrackerManager", "components": [ { "type": "TrackerManager" } ] },
                { "name": "AttackManager", "components": [ { "type": "AttackManager" } ] },
                { "name": "IAPManager", "components": [ { "type": "IAPManager" } ] },
                { "name": "DeskManager", "components": [ { "type": "DeskManager" } ] }
              ]
            },
            {
              "name": "UI",
              "children": [
                { "name": "Joystick", "components": [ { "type": "CustomPackages.VisualJoystick" } ] },
                { "name": "ProgressionView", "components": [ { "type": "CanvasGroup" },
                  { "type": "ProgressionView", "m_Group": { "ref": "UI/ProgressionView" },
                    "m_Joystick": { "ref": "UI/Joystick", "component": "CustomPackages.VisualJoystick" } } ] },
                { "name": "DeskView", "components": [ { "type": "DeskView" } ] },
                { "name": "OnLineReawrd", "components": [ { "type": "OnLineReawrd" } ] },
                { "name": "GoalView", "components": [ { "type": "GoalView" } ] }
              ]
            },
            {
              "name": "Level",
              "components": [ { "type": "Level", "m_PlayerSpot": { "ref": "Level/PlayerSpot" },
                "m_LevelCurrencies": [ { "asset": "Currencies/Metal" } ] } ],
              "children": [
                { "name": "PlayerSpot", "position": [ 0, 0, -20 ] },
                { "name": "Ground", "components": [ { "type": "NavSurface", "m_Shape": "Rectangle", "m_Size": [ 60, 60 ] } ] }
                {{(extraRoots.Length > 0 ? "," + extraRoots : "")}}
              ]
            },
            { "name": "Player", "template": "Templates/Player/Player" }
          ]
        }
        """;

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
        try { Directory.Delete(m_Assets, true); } catch (IOException) { }
    }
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
