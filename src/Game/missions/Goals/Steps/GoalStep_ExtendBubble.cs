/*
 * Ends when a bubble spot reaches the wanted state, in one of two modes chosen by m_InflateUnlock.
 * Begin tests that state with IsDone, and if it is not met marks the spot, shows its price lines
 * and listens for inflation. OnInflateBubble applies the same rule to the level it receives, and
 * End takes the marks and lines away.
 */
using Engine;

namespace Game;

/// <summary>Inflate a bubble spot for the first time, or up to a level.</summary>
public sealed class GoalStep_ExtendBubble : GoalStep
{
    [Serialized] public BubbleSpot? m_BubbleSpot;
    [Serialized] public bool m_InflateUnlock = true;
    [Serialized] public int m_InflateLevel = 1;
    [Serialized] public string m_Wording = "";

    protected override Transform? PanTarget => m_BubbleSpot?.Transform;

    private IDisposable? m_Inflate;

    /// <summary>
    /// In unlock mode m_InflateLevel is ignored; otherwise a level above the wanted one counts as
    /// done too.
    /// </summary>
    private bool IsDone(BubbleSpot _Spot) => m_InflateUnlock ? _Spot.IsInflated() : _Spot.GetInflateLevel() >= m_InflateLevel;

    protected override void Begin()
    {
        base.Begin();
        ShowPanel(true, m_Wording);
        var spot = m_BubbleSpot!;
        if (IsDone(spot))
        {
            // The panel was opened for a price, but a finished spot has none to show.
            Panel?.ChangeRessourcesNeededContainerEnableState(false);
            EndLogic();
            return;
        }
        EnablePlayerTutoArrow(true, spot.Transform);
        spot.SetIsCurrentGoal(true);
        PlaceGoalArrow(spot.Transform.Position);
        ShowNeedsLines(spot.GetNeedCurrency(), spot, true);
        CreateFogClearZoneAt(spot.Transform.Position);
        PlayCamera(false);
        m_Inflate = Listen(spot, s => s.onInflate += OnInflateBubble, s => s.onInflate -= OnInflateBubble);
        ListenToReplay(true);
    }

    public void OnInflateBubble(int _InflateLevel)
    {
        // With level 3 wanted, an event for level 2 returns here with the listener kept, and level
        // 3 goes on to End.
        if (!m_InflateUnlock && _InflateLevel < m_InflateLevel) return;
        m_Inflate?.Dispose();
        End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_Inflate?.Dispose();
        m_BubbleSpot?.SetIsCurrentGoal(false);
        UnmarkTarget();
        Panel?.CleanCurrencyLines();
        StopNeedsLines();
        EndLogic();
    }
}
