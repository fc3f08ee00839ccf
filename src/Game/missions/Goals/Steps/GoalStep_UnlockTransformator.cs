/*
 * Runs a goal step that finishes when a converter's repair price is paid. Begin names the currency
 * of the converter's target zone in the panel, ends at once if the machine is repaired, and
 * otherwise marks it and watches the price. OnRepaired calls End, which undoes the marks and the
 * watch before EndLogic.
 */
using Engine;

namespace Game;

/// <summary>Repair a converter machine.</summary>
public sealed class GoalStep_UnlockTransformator : GoalStep
{
    [Serialized] public Converter? m_Transformator;
    [Serialized] public string m_WordingFormat = "";

    protected override Transform? PanTarget => m_Transformator?.Transform;

    protected override void Begin()
    {
        base.Begin();
        var target = m_Transformator!;
        Panel?.ShowWithIcon(true, m_SpriteAtlas, m_WordingFormat, target.TargetZone?.GetCurrencyHolded()?.m_SaveKey ?? "");
        if (target.IsRepaired())
        {
            EndLogic();
            return;
        }
        ShowNeedsLines(target.Price, target, true);
        MarkTarget(target.Transform, true);
        PlayCamera(false);
        WatchPrice(m_NeedCurrency, OnRepaired);
        ListenToReplay(true);
    }

    public void OnRepaired() => End();

    public override void End()
    {
        if (!m_IsStarted) return;
        StopWatchingPrice();
        UnmarkTarget();
        Panel?.CleanCurrencyLines();
        StopNeedsLines();
        EndLogic();
    }
}
