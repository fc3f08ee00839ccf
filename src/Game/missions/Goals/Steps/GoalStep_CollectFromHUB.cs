using Engine;

namespace Game;

/// <summary>Take one unit from the central depot.</summary>
public sealed class GoalStep_CollectFromHUB : GoalStep
{
    [Serialized] public string m_Wording = "";

    private HUB? m_HUB;
    public string m_CurrentWording = "";
    private ProgressionView? m_ProgressionView;

    protected override Transform? PanTarget => m_HUB?.Transform;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_CurrentWording = m_Wording;
    }

    protected override void Begin()
    {
        base.Begin();
        m_HUB = HUB.Instance;
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        OnCurrencyChanged();
        Panel?.Show();
        var hub = m_HUB;
        if (hub == null) return;
        MarkTarget(hub.Transform, false);
        PlayCamera(false);
        hub.onCurrencyCollected += OnCollected;
        ListenToBag(OnCurrencyChanged);
        ListenToReplay(true);
    }

    private void OnCollected() => End();

    /// <summary>A full bag asks the player to sell first.</summary>
    public void OnCurrencyChanged()
    {
        bool full = (Bag?.GetSpaceLeft() ?? 1) <= 0;
        Hud?.EnableSellTuto(full);
        m_CurrentWording = full ? GoalStep_CollectFromWorkerHouse.c_SellPrefix + m_Wording : m_Wording;
        Panel?.SetWording(m_CurrentWording);
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        if (m_HUB.IsAlive()) m_HUB!.onCurrencyCollected -= OnCollected;
        StopListeningToBag();
        UnmarkTarget();
        Hud?.EnableSellTuto(false);
        EndLogic();
    }

}
