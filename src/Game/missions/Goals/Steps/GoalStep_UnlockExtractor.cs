/*
 * Runs a goal step that finishes when an extractor's price is paid. Begin ends at once if the
 * machine is already generating; otherwise it flags and marks the machine, lists its price and
 * watches the payment. OnExtractorUnlocked then calls End, which takes all of that down before
 * EndLogic.
 */
using Engine;

namespace Game;

/// <summary>Pay for an extractor machine so that it starts producing.</summary>
public sealed class GoalStep_UnlockExtractor : GoalStep
{
    [Serialized] public GenerateCurrency? m_Extractor;
    [Serialized] public string m_Wording = "";

    protected override Transform? PanTarget => m_Extractor?.Transform;

    protected override void Begin()
    {
        base.Begin();
        // Begin needs an extractor to be assigned; PanTarget and End accept null.
        var target = m_Extractor!;
        Panel?.ShowWithIcon(true, m_SpriteAtlas, m_Wording, target.CurrencyData?.m_SaveKey ?? "");
        if (target.IsGenerating())
        {
            EndLogic();
            return;
        }
        target.SetCurrentGoal(true);
        ShowNeedsLines(target.Price, target.Revivable, true);
        MarkTarget(target.Transform, true);
        PlayCamera(false);
        WatchPrice(m_NeedCurrency, OnExtractorUnlocked);
        ListenToReplay(true);
    }

    public void OnExtractorUnlocked() => End();

    public override void End()
    {
        if (!m_IsStarted) return;
        StopWatchingPrice();
        m_Extractor?.SetCurrentGoal(false);
        UnmarkTarget();
        Panel?.CleanCurrencyLines();
        StopNeedsLines();
        EndLogic();
    }
}
