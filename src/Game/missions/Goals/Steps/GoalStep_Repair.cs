/*
 * Ends when a building's price is paid. Begin finishes at once if the building is already
 * repaired; otherwise it flags it as the current goal, shows its price lines, marks it and watches
 * the price. The watch calls OnValidated, and End undoes the flag, the marks, the lines and the
 * watch.
 */
using Engine;

namespace Game;

/// <summary>Pay the price of a repairable building (a bridge, a barricade, a house).</summary>
public sealed class GoalStep_Repair : GoalStep
{
    [Serialized] public Revivable_Repairable? m_Repairable;
    [Serialized] public string m_WordingFormat = "";

    protected override Transform? PanTarget => m_Repairable?.Transform;

    protected override void Begin()
    {
        base.Begin();
        Panel?.ChangeRessourcesNeededContainerEnableState(true);
        Panel?.SetWording(m_WordingFormat);
        Panel?.Show();
        var target = m_Repairable!;
        // Tested before the price is watched, as a building repaired earlier has no payment left
        // to wait for.
        if (target.IsRepaired())
        {
            EndLogic();
            return;
        }
        target.SetCurrentGoal(true);
        ShowNeedsLines(target.Price, target, true);
        MarkTarget(target.Transform, true);
        PlayCamera(false);
        // Watches the inherited m_NeedCurrency, which this class does not assign; keep the call
        // after ShowNeedsLines, which receives the price.
        WatchPrice(m_NeedCurrency, OnValidated);
        ListenToReplay(true);
    }

    public void OnValidated() => End();

    public override void End()
    {
        if (!m_IsStarted) return;
        StopWatchingPrice();
        m_Repairable?.SetCurrentGoal(false);
        UnmarkTarget();
        Panel?.CleanCurrencyLines();
        StopNeedsLines();
        EndLogic();
    }
}
