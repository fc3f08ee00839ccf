using Engine;

namespace Game;

/// <summary>An asteroid falls on a marked spot and bursts; pick up a number of its pieces.</summary>
public sealed class GoalStep_CollectFromAsteroid : GoalStep
{
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public GoalCurrencySpot? m_AsteroidSpot;
    [Serialized] public BubbleSpot? m_BubbleSpot;
    [Serialized] public int m_Amount = 1;
    [Serialized] public bool m_DisplayGoalOnly;
    [Serialized] public string m_WordingFormat = "";

    public string m_CurrentWording = "";
    public int m_AmountPicked;
    private ProgressionView? m_ProgressionView;
    private bool m_ListensToSpot;

    protected override Transform? PanTarget => m_AsteroidSpot?.Transform;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_CurrentWording = m_WordingFormat;
    }

    protected override void Begin()
    {
        base.Begin();
        OnCurrencyChanged();
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        Panel?.Show();
        if (m_BubbleSpot != null && m_BubbleSpot.IsInflated())
        {
            EndLogic();
            return;
        }
        var spot = m_AsteroidSpot!;
        StartSequence(LaunchAsteroide());
        EnablePlayerTutoArrow(true, spot.Transform);
        PlaceGoalArrow(spot.Transform.Position);
        spot.onCurrencyCollected += OnCurrencyCollected;
        m_ListensToSpot = true;
        ListenToReplay(true);
        ListenToBag(OnCurrencyChanged);
        CreateFogClearZoneAt(spot.Transform.Position);
    }

    /// <summary>The asteroid falls, and the camera goes to see it, once the desk screen is closed.</summary>
    private IEnumerator<Wait> LaunchAsteroide()
    {
        while (DeskView.Instance?.IsVisible() ?? false) yield return Wait.NextFrame;
        m_AsteroidSpot?.GenerateCurrency();
        PlayCamera(false);
    }

    public void OnCurrencyChanged()
    {
        int space = Bag?.GetSpaceLeft() ?? int.MaxValue;
        bool full = space < m_Amount - m_AmountPicked;
        Hud?.EnableSellTuto(full);
        m_CurrentWording = full ? GoalStep_CollectFromWorkerHouse.c_SellPrefix + m_WordingFormat : m_WordingFormat;
        DisplayText(m_AmountPicked);
    }

    public void DisplayText(int _Nb)
    {
        var icon = m_CurrencyData?.m_SaveKey ?? "";
        if (m_DisplayGoalOnly) WriteWording(m_CurrentWording, icon, m_Amount);
        else WriteWording(m_CurrentWording, icon, _Nb, m_Amount);
    }

    public void OnCurrencyCollected(int _Nb)
    {
        m_AmountPicked = _Nb;
        OnCurrencyChanged();
        if (_Nb >= m_Amount) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        EnablePlayerTutoArrow(false, null);
        Hud?.EnableSellTuto(false);
        DestroyGoalArrow();
        StopListening();
        ListenToReplay(false);
        DestroyFogClearZone();
        EndLogic();
    }

    private void StopListening()
    {
        if (m_ListensToSpot && m_AsteroidSpot.IsAlive()) m_AsteroidSpot!.onCurrencyCollected -= OnCurrencyCollected;
        m_ListensToSpot = false;
        StopListeningToBag();
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }
}
