using System.Numerics;
using System.Reflection;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Missions.Goals.Kinds;

/// <summary>
/// The real game scene on the first planet, playing, with the level's own chain out of the way: a test adds one
/// step of a kind on the planet's real objects, begins it as the level would, and plays until it ends.
/// </summary>
public sealed class KindsRig : IDisposable
{
    public KindsRig(bool pulsing = false, params (string Key, object Value)[] remote)
    {
        Game = new GameHarness();
        Game.RemoteVariables.SetOverride("B_PULSING_VFX_MISSIONS_UI", pulsing);
        // Bubbles inflate as soon as they are paid: no waiting timers in these plays.
        Game.RemoteVariables.SetOverride("B_OFFLINE_TIMER_BUBBLES_P1", false);
        Game.RemoteVariables.SetOverride("B_OFFLINE_TIMER_BUBBLES_P2", false);
        foreach (var (key, value) in remote) Game.RemoteVariables.SetOverride(key, value);
        Game.StartInGameScene();
        Assert.True(Game.RunUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 900));
        foreach (var step in Level.GetComponentsInChildren<GoalStep>(true)) World.DestroyNow(step.GameObject);
        Game.Step();
    }

    public GameHarness Game { get; }
    public World World => Game.World;
    public Game.Level Level => global::Game.Level.Instance!;
    public Player Player => global::Game.Player.Instance!;
    public GoalView Panel => GoalView.Instance!;
    public List<string> Events { get; } = new();

    public T Find<T>(string name) where T : Component =>
        World.FindObjectsOfType<T>(includeInactive: true).First(c => c.GameObject.Name == name || c.Transform.Parent?.GameObject.Name == name);

    public Template ArrowTemplate => World.Assets.Load<Template>("Templates/World/GoalArrow");

    /// <summary>A step of kind T on its own object, with the goal-arrow template and short pans.</summary>
    public T Step<T>(string name, Action<T> setUp) where T : GoalStep, new()
    {
        var step = new GameObject(name).AddComponent<T>();
        Set(step, "m_GoalArrowPrefab", ArrowTemplate);
        Set(step, "m_PanStartDelay", 0f);
        Set(step, "m_PanEndDelay", 0.1f);
        Set(step, "m_PanDuration", 0.2f);
        setUp(step);
        step.onStepStarted += s => Events.Add("started");
        step.onStepEnded += s => Events.Add("ended");
        return step;
    }

    public static void Set(object target, string field, object? value)
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            f.SetValue(target, value);
            return;
        }
        throw new InvalidOperationException("no field " + field);
    }

    public bool Ended => Events.Contains("ended");

    public bool RunUntilEnded(int frames = 1200) => Game.RunUntil(() => Ended, frames);

    /// <summary>Puts the astronaut on a spot and lets it come to rest there, as the end of a walk would.</summary>
    public void Stand(Vector3 at)
    {
        Player.Transform.Position = at;
        Game.Step();
        // A pack offer after a bubble's growth takes the stick's touches: the player closes it first.
        if (IAPPopUpView.Instance is { } offer && offer.IsVisible()) Finger.TapWhenReachable(Game, offer.Transform.Find("Window/Close")!.GameObject);
        Walk(new Vector2(0f, 1f), () => false, 3);
        Game.Step(2);
    }

    /// <summary>Walks with the stick held toward a ground direction until the condition holds (or the frames run out).</summary>
    public void Walk(Vector2 direction, Func<bool> until, int maxFrames = 600)
    {
        Finger.PressStick(Game);
        Finger.HoldStick(Game, direction);
        Game.RunUntil(until, maxFrames);
        Finger.ReleaseStick(Game, direction);
    }

    /// <summary>An object from a game template, placed in the world under a name of the test's own.</summary>
    public T Spawn<T>(string template, string name, Vector3 at) where T : Component
    {
        var go = World.Instantiate(World.Assets.Load<Template>(template), at, Quaternion.Identity);
        go.Name = name;
        return go.GetComponent<T>()!;
    }

    /// <summary>Three older enemies in a row south of the start.</summary>
    public List<Enemy> Enemies()
    {
        var enemies = Enumerable.Range(0, 3)
            .Select(i => Spawn<Enemy>("Templates/Enemies/Enemy", "TestEnemy_" + i, new Vector3(-6f + 6f * i, 0f, -20f))).ToList();
        Game.Step(2);
        return enemies;
    }

    public CurrencyData Currency(string key) => World.Assets.Load<CurrencyData>("Currencies/" + key);

    public void Dispose() => Game.Dispose();
}
