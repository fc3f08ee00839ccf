/*
 * Waits for one given object to be collected, whatever the bag holds of the same currency. Begin
 * writes 0 of 1, then finishes at once if the object is gone or already collected; otherwise it
 * marks the object and listens for its collection.
 */
using Engine;

namespace Game;

/// <summary>Pick up one particular currency object lying in the level.</summary>
public sealed class GoalStep_CollectUniqueCurrency : GoalStep
{
    [Serialized] public Currency? m_TargetCurrency;
    [Serialized] public string m_WordingFormat = "";

    /// <summary>
    /// A collected object may be destroyed, so it is tested for life and not only for null.
    /// </summary>
    protected override Transform? PanTarget => m_TargetCurrency.IsAlive() ? m_TargetCurrency!.Transform : null;

    private IDisposable? m_Collected;

    protected override void Begin()
    {
        base.Begin();
        var target = m_TargetCurrency;
        ShowPanel(false, m_WordingFormat, target?.GetCurrencyData()?.m_SaveKey ?? "", 0, 1);
        if (!target.IsAlive() || target!.IsCollected())
        {
            EndLogic();
            return;
        }
        MarkTarget(target.Transform, true);
        ListenToReplay(true);
        PlayCamera(false);
        m_Collected = Listen(target, t => t.onCollected += OnCollected, t => t.onCollected -= OnCollected);
    }

    public void OnCollected(Currency _Currency)
    {
        // Compared by reference: another object of the same currency must not complete the step.
        if (!ReferenceEquals(_Currency, m_TargetCurrency)) return;
        m_Collected?.Dispose();
        End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_Collected?.Dispose();
        UnmarkTarget();
        EndLogic();
    }
}
