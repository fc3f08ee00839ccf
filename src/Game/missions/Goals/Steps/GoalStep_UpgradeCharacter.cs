/*
 * Runs a goal step that waits until one upgrade reaches m_UpgradeLevel. Begin ends at once if the
 * level is already there; otherwise it points the arrows at the desk and subscribes to the desk
 * manager's onUpgrade. OnUpgrade filters those events and calls End, which removes the
 * subscription and the hints. Destruction also removes the subscription.
 */
using Engine;

namespace Game;

/// <summary>Buy a level of one of the astronaut's upgrades at the desk; bonus levels do not count.</summary>
public sealed class GoalStep_UpgradeCharacter : GoalStep
{
    [Serialized] public Transform? m_DeskTr;
    [Serialized] public UpgradeData? m_UpgradeData;
    [Serialized] public string m_Wording = "";
    [Serialized] public int m_UpgradeLevel = 1;

    private DeskManager? m_DeskManager;
    private DeskView? m_DeskView;
    /// <summary>
    /// The manager that holds the subscription. Desks may find another instance later, and the
    /// handler has to come off the one it was added to.
    /// </summary>
    private DeskManager? m_Listened;

    protected override Transform? PanTarget => m_DeskTr;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_DeskManager = DeskManager.Instance;
        m_DeskView = DeskView.Instance;
    }

    private DeskManager? Desks => Singletons.Refind(ref m_DeskManager);
    private DeskView? Desk => Singletons.Refind(ref m_DeskView);

    protected override void Begin()
    {
        base.Begin();
        ShowPanel(false, m_Wording, m_UpgradeData?.m_SaveKey ?? "");
        var data = m_UpgradeData!;
        if (data.GetLevel() >= m_UpgradeLevel)
        {
            EndLogic();
            return;
        }
        if (m_DeskTr != null)
        {
            EnablePlayerTutoArrow(true, m_DeskTr);
            PlaceGoalArrow(m_DeskTr.Position);
        }
        var manager = Desks;
        if (m_IsTuto) manager?.FilterUpgrade(data);
        Desk?.EnableUpgradeArrow(true, data);
        PlayCamera(false);
        m_Listened = manager;
        if (manager != null) manager.onUpgrade += OnUpgrade;
        ListenToReplay(true);
    }

    public void OnUpgrade(UpgradeData _UpgradeData, int _Level, float _Value, bool _IsInit)
    {
        // Another upgrade or a lower level is ignored: with a goal of 3, level 2 keeps the step
        // running and 3 or 4 ends it.
        if (!ReferenceEquals(_UpgradeData, m_UpgradeData) || _Level < m_UpgradeLevel) return;
        // Done before End because End returns early when the step is not started, which would
        // leave the handler in place.
        StopListening();
        End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        StopListening();
        UnmarkTarget();
        Desks?.InitUpgrades();
        Desk?.EnableUpgradeArrow(false, null);
        EndLogic();
    }

    private void StopListening()
    {
        if (m_Listened.IsAlive()) m_Listened!.onUpgrade -= OnUpgrade;
        m_Listened = null;
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }
}
