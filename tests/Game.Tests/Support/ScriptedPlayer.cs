using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Support;

/// <summary>
/// A player who walks with the joystick the way a finger does: presses on the stick and holds the finger past the
/// knob's travel toward where it wants to go, steering again every frame.
/// </summary>
public sealed class ScriptedPlayer
{
    private static readonly Vector2 s_StickPress = new(270, 300);
    private readonly GameHarness m_Game;

    public ScriptedPlayer(GameHarness game) => m_Game = game;

    public Player Player => Player.Instance!;

    public int Frames { get; private set; }

    private void Step(int frames = 1)
    {
        m_Game.Step(frames);
        Frames += frames;
    }

    /// <summary>Walks toward a ground point until within a distance or until done holds; false when it never got there.</summary>
    public bool WalkTo(Vector3 target, float within = 1f, Func<bool>? done = null, int maxFrames = 1500)
    {
        var input = m_Game.World.Input;
        input.SetPointer(true, s_StickPress);
        Step();
        bool arrived = false;
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - Player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= within || (done?.Invoke() ?? false))
            {
                arrived = true;
                break;
            }
            input.SetPointer(true, s_StickPress + Vector2.Normalize(flat) * 150f);
            Step();
        }
        input.SetPointer(false, s_StickPress);
        Step(2);
        return arrived;
    }

    /// <summary>
    /// Walks to a point of another island: the planets are crosses of islands joined by bridges on the two axes, so
    /// the way goes back to the axis, along it, then to the point.
    /// </summary>
    public bool GoTo(Vector3 target, float within = 1f, Func<bool>? done = null)
    {
        var from = Player.Transform.Position;
        if (Vector3.Distance(from, target) > 12f)
        {
            bool alongX = MathF.Abs(target.X) > MathF.Abs(target.Z);
            var fromAxis = MathF.Abs(from.X) > MathF.Abs(from.Z) ? new Vector3(from.X, 0f, 0f) : new Vector3(0f, 0f, from.Z);
            var toAxis = alongX ? new Vector3(target.X, 0f, 0f) : new Vector3(0f, 0f, target.Z);
            foreach (var p in new[] { fromAxis, Vector3.Zero, toAxis })
            {
                if (done?.Invoke() ?? false) return true;
                if (Vector3.Distance(Player.Transform.Position, p) > 3f) WalkTo(p, 1.5f, done);
            }
        }
        return WalkTo(target, within, done);
    }

    /// <summary>Walks a route point by point.</summary>
    public bool WalkRoute(params Vector3[] points) => points.All(p => WalkTo(p, 1.5f));

    /// <summary>Waits on the spot until the condition holds.</summary>
    public bool Wait(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}

/// <summary>What a player does for each kind of mission, with the debug screen's gift of materials when a price needs them.</summary>
public sealed class MissionPlayer
{
    private readonly GameHarness m_Game;
    private readonly ScriptedPlayer m_Walker;

    public MissionPlayer(GameHarness game)
    {
        m_Game = game;
        m_Walker = new ScriptedPlayer(game);
    }

    public ScriptedPlayer Walker => m_Walker;
    public List<string> Played { get; } = new();

    private Player Player => Player.Instance!;

    /// <summary>Plays the running mission until it is over; false when it could not.</summary>
    public bool PlayCurrent()
    {
        var step = Game.Level.Instance?.GetCurrentGoal();
        if (step == null) return false;
        Played.Add(step.GameObject.Name);
        bool Over() => Game.Level.Instance is not { } level || !ReferenceEquals(level.GetCurrentGoal(), step) || step.HasEnded;
        switch (step)
        {
            case GoalStep_ExtendBubble bubble:
                Pay(bubble.m_BubbleSpot!.GetNeedCurrency(), Over);
                break;
            case GoalStep_Repair repair:
                Pay(repair.m_Repairable!.Price, Over);
                break;
            case GoalStep_RepairSpaceShip ship:
                Pay(ship.m_SpaceShip!.Price, Over);
                break;
            case GoalStep_CollectCurrency collect:
                if (Player.GetCurrencyCount(collect.m_CurrencyData) < collect.m_Amount) Player.GiveCurrencyCheat();
                break;
            case GoalStep_CollectFromAsteroid asteroid:
                EmptyBagAtDesk();
                PickAsteroidPieces(asteroid.m_AsteroidSpot!, Over);
                break;
            case GoalStep_GoToDesk:
                OpenDesk();
                CloseDesk();
                break;
        }
        return m_Walker.Wait(Over, 900) || FSMManager.Instance!.CurrentPhase != GamePhase.GAME;
    }

    private void Pay(NeedCurrency? price, Func<bool> over)
    {
        if (price == null) return;
        if (price.Needs.Any(n => Player.GetCurrencyCount(n.m_Data) < n.GetRemCount())) Player.GiveCurrencyCheat();
        var at = price.Transform.Position;
        m_Walker.GoTo(at, 1.2f, over);
        // A price that opened while the player already stood on it is paid after stepping off and on again.
        for (int tries = 0; tries < 4 && !m_Walker.Wait(() => price.IsValidated() || over(), 240); tries++)
        {
            m_Walker.WalkTo(at + new Vector3(0f, 0f, 3f), 0.5f, over, 120);
            m_Walker.WalkTo(at, 0.6f, over, 120);
        }
    }

    private Vector3 DeskSpot => Desk_Character.Instance!.Transform.FindDeep("Zone")!.Position;

    public void OpenDesk()
    {
        m_Walker.GoTo(DeskSpot, 0.4f, () => DeskView.Instance!.IsVisible());
        m_Walker.Wait(() => DeskView.Instance!.IsVisible(), 300);
    }

    public void CloseDesk()
    {
        DeskView.Instance!.OnCloseButton();
        m_Walker.Wait(() => !DeskView.Instance.IsVisible() && Player.GetState() != Player.State.GO_TO_DESK, 300);
        m_Walker.Wait(() => false, 30);
    }

    /// <summary>Sells the whole bag at the desk when it is full.</summary>
    public void EmptyBagAtDesk()
    {
        if (Player.m_Stack!.GetSpaceLeft() > 0) return;
        OpenDesk();
        if (!DeskView.Instance!.IsVisible()) throw new InvalidOperationException($"desk not open; player at {Player.Transform.Position}, zone at {DeskSpot}, state {Player.GetState()}");
        Tap("ShopButton");
        var button = Tap("SellEverything");
        if (!m_Walker.Wait(() => Player.m_Stack.GetBagCurrencyCount() == 0, 600))
            throw new InvalidOperationException($"nothing sold: button active {button.IsActiveAndEnabled}, bag {Player.m_Stack.GetBagCurrencyCount()}");
        CloseDesk();
    }

    /// <summary>Taps a button of the desk screen by its object's name.</summary>
    public Button Tap(string name)
    {
        var button = DeskView.Instance!.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;
        button.Click();
        m_Walker.Wait(() => false, 2);
        return button;
    }

    private void PickAsteroidPieces(GoalCurrencySpot spot, Func<bool> over)
    {
        m_Walker.Wait(() => spot.m_Currencies.Count > 0 && spot.Asteroid == null, 900);
        m_Walker.Wait(() => false, 90); // the pieces fly to their places
        foreach (var piece in spot.m_Currencies.ToList())
        {
            if (over()) return;
            if (!piece.IsAlive() || piece.IsCollected()) continue;
            m_Walker.GoTo(piece.Transform.Position, 0.3f, () => !piece.IsAlive() || piece.IsCollected() || over());
        }
    }
}
