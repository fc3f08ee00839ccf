using Engine;

namespace Game;

/// <summary>Take a number of units from a worker house's drop zone.</summary>
public sealed class GoalStep_CollectFromWorkerHouse : GoalStep
{
    public const string c_SellPrefix = "卖出资源并 ";

    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public CurrencyZone_Pickable? m_WorkerHouse;
    [Serialized] public string m_WordingFormat = "";
    [Serialized] public int m_Amount = 1;

    public int m_AmountPicked;
    public string m_CurrentWording = "";
    private ProgressionView? m_ProgressionView;

    protected override Transform? PanTarget => m_WorkerHouse?.Transform;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_CurrentWording = m_WordingFormat;
    }

    protected override void Begin()
    {
        base.Begin();
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        OnPlayerCurrencyChanged();
        Panel?.Show();
        var zone = m_WorkerHouse!;
        MarkTarget(zone.Transform, true);
        PlayCamera(false);
        zone.onPickCurrency += OnCurrencyChanged;
        ListenToBag(OnPlayerCurrencyChanged);
        ListenToReplay(true);
    }

    public void OnCurrencyChanged()
    {
        m_AmountPicked++;
        OnPlayerCurrencyChanged();
        if (m_AmountPicked >= m_Amount) End();
    }

    /// <summary>A bag short of room for what is left asks the player to sell first.</summary>
    public void OnPlayerCurrencyChanged()
    {
        int space = Bag?.GetSpaceLeft() ?? int.MaxValue;
        bool full = space < m_Amount - m_AmountPicked;
        Hud?.EnableSellTuto(full);
        m_CurrentWording = full ? c_SellPrefix + m_WordingFormat : m_WordingFormat;
        DisplayText();
    }

    public void DisplayText()
    {
        WriteWording(m_CurrentWording, m_CurrencyData?.m_SaveKey ?? "", m_AmountPicked, m_Amount);
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        if (m_WorkerHouse.IsAlive()) m_WorkerHouse!.onPickCurrency -= OnCurrencyChanged;
        StopListeningToBag();
        UnmarkTarget();
        // The hint belongs to this step: the next one must not inherit it.
        Hud?.EnableSellTuto(false);
        EndLogic();
    }

}
