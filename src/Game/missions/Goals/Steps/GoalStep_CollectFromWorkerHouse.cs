/*
 * Counts picks from one drop zone and ends when they reach the amount. The zone's event goes to
 * OnCurrencyChanged, which adds to m_AmountPicked; the bag's event goes to
 * OnPlayerCurrencyChanged, which only refreshes the hint and the text. Keeping the two apart means
 * currency from other places is not counted.
 */
using Engine;

namespace Game;

/// <summary>Take a number of units from a worker house's drop zone.</summary>
public sealed class GoalStep_CollectFromWorkerHouse : CollectGoalStep
{
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public CurrencyZone_Pickable? m_WorkerHouse;
    [Serialized] public string m_WordingFormat = "";
    [Serialized] public int m_Amount = 1;

    public int m_AmountPicked;

    protected override Transform? PanTarget => m_WorkerHouse?.Transform;
    protected override string Wording => m_WordingFormat;

    protected override void Begin()
    {
        base.Begin();
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        OnPlayerCurrencyChanged();
        Panel?.Show();
        var zone = m_WorkerHouse!;
        MarkTarget(zone.Transform, true);
        PlayCamera(false);
        ListenToSource(zone, z => z.onPickCurrency += OnCurrencyChanged, z => z.onPickCurrency -= OnCurrencyChanged);
        ListenToBag(OnPlayerCurrencyChanged);
        ListenToReplay(true);
    }

    public void OnCurrencyChanged()
    {
        // The event carries no quantity, so one event is one unit; the text is refreshed before
        // the end test and so shows the last unit too.
        m_AmountPicked++;
        OnPlayerCurrencyChanged();
        if (m_AmountPicked >= m_Amount) End();
    }

    /// <summary>A bag short of room for what is left asks the player to sell first.</summary>
    public void OnPlayerCurrencyChanged()
    {
        // With 3 asked and 1 picked, the hint is about room for 2.
        ShowSellHint(m_Amount - m_AmountPicked);
        DisplayText();
    }

    public void DisplayText()
    {
        WriteWording(m_CurrentWording, m_CurrencyData?.m_SaveKey ?? "", m_AmountPicked, m_Amount);
    }
}
