using Engine;

namespace Game;

/// <summary>Take one unit out of an extractor machine.</summary>
public sealed class GoalStep_CollectFromExtractor : GoalStep
{
    [Serialized] public GenerateCurrency? m_Extractor;
    [Serialized] public string m_Wording = "";

    public string m_CurrentWording = "";
    private ProgressionView? m_ProgressionView;

    protected override Transform? PanTarget => m_Extractor?.Transform;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_CurrentWording = m_Wording;
    }

    protected override void Begin()
    {
        base.Begin();
        var extractor = m_Extractor!;
        EnablePlayerTutoArrow(true, extractor.Transform);
        PlaceGoalArrow(extractor.Transform.Position);
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        OnCurrencyChanged();
        Panel?.Show();
        CreateFogClearZoneAt(extractor.Transform.Position);
        PlayCamera(false);
        extractor.onPickCurrency += OnPicked;
        ListenToReplay(true);
        ListenToBag(OnCurrencyChanged);
    }

    private void OnPicked() => End();

    public void OnCurrencyChanged()
    {
        bool full = (Bag?.GetSpaceLeft() ?? 1) <= 0;
        Hud?.EnableSellTuto(full);
        m_CurrentWording = full ? GoalStep_CollectFromWorkerHouse.c_SellPrefix + m_Wording : m_Wording;
        DisplayText();
    }

    public void DisplayText()
    {
        WriteWording(m_CurrentWording, m_Extractor?.CurrencyData?.m_SaveKey ?? "");
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        if (m_Extractor.IsAlive()) m_Extractor!.onPickCurrency -= OnPicked;
        StopListeningToBag();
        UnmarkTarget();
        Hud?.EnableSellTuto(false);
        EndLogic();
    }

}
