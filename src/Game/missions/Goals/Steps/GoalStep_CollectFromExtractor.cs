/*
 * Ends at the first pick the extractor reports, with no count to keep. Begin shows the panel,
 * marks the machine and listens to it and to the bag. Bag changes go to OnCurrencyChanged, which
 * redoes the hint and the text but cannot end the step.
 */
using Engine;

namespace Game;

/// <summary>Take one unit out of an extractor machine.</summary>
public sealed class GoalStep_CollectFromExtractor : CollectGoalStep
{
    [Serialized] public GenerateCurrency? m_Extractor;
    [Serialized] public string m_Wording = "";

    protected override Transform? PanTarget => m_Extractor?.Transform;
    protected override string Wording => m_Wording;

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
        ListenToSource(extractor, e => e.onPickCurrency += OnPicked, e => e.onPickCurrency -= OnPicked);
        ListenToReplay(true);
        ListenToBag(OnCurrencyChanged);
    }

    private void OnPicked() => End();

    public void OnCurrencyChanged()
    {
        // One free place is enough, since a single pick completes the step.
        ShowSellHint(1);
        DisplayText();
    }

    public void DisplayText()
    {
        // The icon key comes from the extractor's own currency, so no currency is set on the step;
        // a missing one gives an empty key.
        WriteWording(m_CurrentWording, m_Extractor?.CurrencyData?.m_SaveKey ?? "");
    }
}
