/*
 * Runs a goal step that waits until an extractor reaches m_UpgradeLevel. Begin ends at once if the
 * level is already there; otherwise it marks the machine and keeps its onUpgrade subscription in
 * m_Upgrade. Each event makes OnExtractorUpgraded compare the machine's own level, and End drops
 * the subscription and the mark.
 */
using Engine;

namespace Game;

/// <summary>Raise an extractor machine to a level.</summary>
public sealed class GoalStep_UpgradeExtractor : GoalStep
{
    [Serialized] public GenerateCurrency? m_Extractor;
    [Serialized] public string m_Wording = "";
    [Serialized] public int m_UpgradeLevel = 1;

    protected override Transform? PanTarget => m_Extractor?.Transform;

    private IDisposable? m_Upgrade;

    protected override void Begin()
    {
        base.Begin();
        var extractor = m_Extractor!;
        ShowPanel(false, m_Wording, extractor.CurrencyData?.m_SaveKey ?? "");
        if (extractor.Level >= m_UpgradeLevel)
        {
            EndLogic();
            return;
        }
        MarkTarget(extractor.Transform, true);
        PlayCamera(false);
        m_Upgrade = Listen(extractor, e => e.onUpgrade += OnExtractorUpgraded, e => e.onUpgrade -= OnExtractorUpgraded);
        ListenToReplay(true);
    }

    /// <summary>Read again: a level bought with a video is announced once before it is stored.</summary>
    public void OnExtractorUpgraded()
    {
        if (!m_Extractor.IsAlive() || m_Extractor!.Level < m_UpgradeLevel) return;
        // End disposes too, but only when the step is started; disposing here drops the
        // subscription in either case.
        m_Upgrade?.Dispose();
        End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_Upgrade?.Dispose();
        UnmarkTarget();
        EndLogic();
    }
}
