/*
 * Ends when the desk reports that it was reached. Begin first compares the upgrade's level with
 * the wanted one, then marks the desk, shows the panel and subscribes. OnDeskReached, End and
 * OnDestroyed share StopListening, which may run more than once.
 */
using Engine;

namespace Game;

/// <summary>Walk to the desk, unless the wanted upgrade level is already owned.</summary>
public sealed class GoalStep_GoToDesk : GoalStep
{
    [Serialized] public Transform? m_DeskTr;
    [Serialized] public UpgradeData? m_UpgradeData;
    [Serialized] public string m_Wording = "";
    [Serialized] public int m_UpgradeLevel = 1;

    private Desk_Character? m_Desk;
    /// <summary>
    /// The very desk subscribed to, kept apart from m_Desk because Refind takes that field by
    /// reference and may replace it.
    /// </summary>
    private Desk_Character? m_Listened;

    protected override Transform? PanTarget => m_DeskTr;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Desk = Desk_Character.Instance;
    }

    protected override void Begin()
    {
        base.Begin();
        // Comes before the arrow, panel and listener, so base.End has nothing of this step to
        // undo. With no upgrade data set the walk is always asked.
        if (m_UpgradeData != null && m_UpgradeData.GetLevel() >= m_UpgradeLevel)
        {
            base.End();
            return;
        }
        if (m_DeskTr != null)
        {
            EnablePlayerTutoArrow(true, m_DeskTr);
            PlaceGoalArrow(m_DeskTr.Position);
        }
        ShowPanel(false, m_Wording);
        PlayCamera(false);
        m_Listened = Singletons.Refind(ref m_Desk);
        if (m_Listened != null) m_Listened.onReached += OnDeskReached;
        ListenToReplay(true);
    }

    public void OnDeskReached()
    {
        StopListening();
        End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        StopListening();
        UnmarkTarget();
        Panel?.Hide();
        base.End();
    }

    private void StopListening()
    {
        if (m_Listened.IsAlive()) m_Listened!.onReached -= OnDeskReached;
        // Cleared so that the second call, from End after OnDeskReached, finds nothing to detach.
        m_Listened = null;
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }
}
