using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Worlds.Circles;

/// <summary>
/// A headless world on a private assets folder whose scene holds the phase machine and the circle manager as
/// the game scene does, with helpers that place a level the way the level loader does: the level's objects
/// are created and the phase leaves LOADING in the same step of a frame.
/// </summary>
public sealed class CircleWorld : TestRig
{
    /// <summary>The manager's node as the game scene holds it.</summary>
    public const string ManagerNode = """
        {
          "name": "CircleManager",
          "components": [
            {
              "type": "CircleManager",
              "m_SafeAngle": 0.1,
              "m_BorderHeight": 0.6,
              "m_BorderUnderHeight": 1.0,
              "m_BorderThickness": 0.2,
              "m_FogOffset": 1.5,
              "m_FogBorderThickness": 0.8,
              "m_CircleMaterial": { "m_Shader": "Unlit", "m_Color": "#86D98F" },
              "m_BorderMaterial": { "m_Shader": "Unlit", "m_Color": "#D8F6FF" },
              "m_FogDiscColor": "#6F7C8C"
            }
          ]
        }
        """;

    public CircleWorld(string managerNode = ManagerNode)
        : base(new TempAssets("circle").Write("Scenes/CircleTest.json", $$"""
            {
              "objects": [
                {{ScenePieces.Managers("FSMManager", managerNode)}}
              ]
            }
            """), testTypes: true)
    {
        LoadScene("CircleTest");
        Assert.True(Host.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.LOADING, 10));
    }

    public CircleManager Manager => CircleManager.Instance!;
    public FSMManager Fsm => FSMManager.Instance!;
    public int Frame => Host.FrameCount;

    /// <summary>What the revivables were told, and when they started, in order.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>Steps until the frame about to run is odd (refresh frame) or even.</summary>
    public void StepUntilNextFrameIs(bool odd)
    {
        while (((Frame + 1) % 2 == 1) != odd) Step();
    }

    /// <summary>A world circle on its own object.</summary>
    public Circle AddCircle(string name, Vector3 position, float radius, bool passive = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var circle = go.AddComponent<Circle>();
        circle.Init(false, passive);
        circle.Refresh(radius);
        return circle;
    }

    public RecordingRevivable AddRevivable(string name, Vector3 position, bool temporary = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var revivable = go.AddComponent<RecordingRevivable>();
        revivable.Journal = Journal;
        if (temporary) revivable.MarkTemporary();
        return revivable;
    }

    /// <summary>A player with its bubble as a child, as the player builds it.</summary>
    public TestPlayer AddPlayer(Vector3 position, float radius)
    {
        var go = new GameObject("Player");
        go.Transform.Position = position;
        var player = go.AddComponent<TestPlayer>();
        var bubble = new GameObject("Bubble");
        bubble.Transform.SetParent(go.Transform, worldPositionStays: false);
        player.Bubble = bubble.AddComponent<Circle>();
        player.Bubble.Init(true, false);
        player.Bubble.Refresh(radius);
        return player;
    }

    /// <summary>
    /// Runs <paramref name="build"/> and the phase change inside one frame's sequence step, as the level loader
    /// does; returns after that frame, before the new objects' first start pass.
    /// </summary>
    public void PlaceLevel(Action build, GamePhase next = GamePhase.GAME)
    {
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.Begin(build, next);
        Step();
        Assert.True(loader.Done);
    }

    /// <summary>Names of the live objects in the scene whose name starts with <paramref name="prefix"/>.</summary>
    public List<string> ObjectsNamed(string prefix) =>
        World.LiveObjects().Where(go => go.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(go => go.Name).ToList();
}

/// <summary>Places a level from a sequence step, the way the game's level loader does.</summary>
public sealed class LevelLoader : Behaviour
{
    public bool Done;

    public void Begin(Action build, GamePhase next) => StartSequence(Run(build, next));

    private IEnumerator<Wait> Run(Action build, GamePhase next)
    {
        yield return Wait.NextFrame;
        build();
        FSMManager.Instance!.ChangePhase(next);
        Done = true;
    }
}

/// <summary>Stands in for the player: owns the player circle and the stop flag.</summary>
public sealed class TestPlayer : Behaviour, IPlayerStopMove
{
    public bool StopMove;
    public Circle Bubble = null!;

    public bool IsStopMove() => StopMove;

    public void MoveTo(Vector3 position, float radius)
    {
        Transform.Position = position;
        Bubble.Refresh(radius);
    }
}

/// <summary>A revivable that writes down every call the circle manager makes, and its start.</summary>
public sealed class RecordingRevivable : Revivable
{
    public List<string>? Journal;

    public void MarkTemporary() => m_IsTemporaryRevivable = true;

    public override void Init(bool _IsRevived)
    {
        Journal?.Add($"Init {Name} {_IsRevived}");
        base.Init(_IsRevived);
    }

    public override void Revive(bool _Immediate)
    {
        Journal?.Add($"Revive {Name} {_Immediate}");
        base.Revive(_Immediate);
    }

    public override void ReviveTemporary(bool _Revive, bool _Immediate)
    {
        Journal?.Add($"ReviveTemporary {Name} {_Revive} {_Immediate}");
        base.ReviveTemporary(_Revive, _Immediate);
    }

    protected override void OnStart()
    {
        base.OnStart();
        Journal?.Add($"Start {Name}");
    }
}
