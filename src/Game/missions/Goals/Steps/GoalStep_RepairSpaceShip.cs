/*
 * Shows the ship's price but takes its end from the game phase, not from the payment. Begin marks
 * the ship, shows the price lines and listens to phase changes. OnGamePhaseChanged calls End on
 * entering WAITING_TO_LAUNCH, and End removes what Begin set up.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Repair the single-price ship; the step ends when the level is ready to launch.</summary>
public sealed class GoalStep_RepairSpaceShip : GoalStep
{
    [Serialized] public Revivable_SpaceShip? m_SpaceShip;
    [Serialized] public string m_WordingFormat = "";
    [Serialized] public string m_SpaceShipIcon = "SpaceShip";

    private IDisposable? m_Phases;

    protected override Transform? PanTarget => m_SpaceShip?.Transform;

    protected override void Begin()
    {
        base.Begin();
        var ship = m_SpaceShip!;
        EnablePlayerTutoArrow(true, ship.Transform);
        Panel?.ShowWithIcon(true, m_SpriteAtlas, m_WordingFormat, m_SpaceShipIcon);
        ShowNeedsLines(ship.Price, ship, true);
        // Raised 3 units along Y above the ship's position: (4, 0, 2) puts the arrow at (4, 3, 2).
        PlaceGoalArrow(ship.Transform.Position + 3f * Vector3.UnitY);
        ship.SetCurrentGoal(true);
        PlayCamera(false);
        m_Phases = FSMManager.ListenToPhases(this, OnGamePhaseChanged);
        ListenToReplay(true);
    }

    public void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        // Only the phase entered matters; other changes leave the step running and listening.
        if (_newPhase == GamePhase.WAITING_TO_LAUNCH) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_Phases?.Dispose();
        EnablePlayerTutoArrow(false, null);
        m_SpaceShip?.SetCurrentGoal(false);
        Panel?.CleanCurrencyLines();
        DestroyGoalArrow();
        ListenToReplay(false);
        StopNeedsLines();
        EndLogic();
    }

}
