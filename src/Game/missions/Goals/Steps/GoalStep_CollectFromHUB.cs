/*
 * Ends at the first collection the depot reports. Begin finds the depot, shows the panel, then
 * marks the depot and listens to it and to the bag, whose changes only refresh the hint and
 * wording.
 */
using Engine;

namespace Game;

/// <summary>Take one unit from the central depot.</summary>
public sealed class GoalStep_CollectFromHUB : CollectGoalStep
{
    [Serialized] public string m_Wording = "";

    private HUB? m_HUB;

    protected override Transform? PanTarget => m_HUB?.Transform;
    protected override string Wording => m_Wording;

    protected override void Begin()
    {
        base.Begin();
        // Has to be set before PlayCamera below, because PanTarget reads this field and is null
        // until then.
        m_HUB = HUB.Instance;
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        OnCurrencyChanged();
        Panel?.Show();
        var hub = m_HUB;
        // With no depot in the level only the panel is shown: there is nothing to mark, visit or
        // listen to.
        if (hub == null) return;
        MarkTarget(hub.Transform, false);
        PlayCamera(false);
        ListenToSource(hub, h => h.onCurrencyCollected += OnCollected, h => h.onCurrencyCollected -= OnCollected);
        ListenToBag(OnCurrencyChanged);
        ListenToReplay(true);
    }

    private void OnCollected() => End();

    /// <summary>A full bag asks the player to sell first.</summary>
    public void OnCurrencyChanged()
    {
        ShowSellHint(1);
        Panel?.SetWording(m_CurrentWording);
    }
}
