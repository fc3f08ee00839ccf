using Engine;

namespace Game;

/// <summary>Give the worker of a depot house the resource it should gather.</summary>
public sealed class GoalStep_AssignWorker : GoalStep
{
    [Serialized] public Revivable_HUBWorkerHouse? m_WorkerHouse;
    [Serialized] public string m_WordingFormat = "";

    private IDisposable? m_Affectation;

    protected override Transform? PanTarget => m_WorkerHouse?.Transform;

    protected override void Begin()
    {
        base.Begin();
        ShowPanel(false, m_WordingFormat);
        var house = m_WorkerHouse!;
        if (house.WorkerHasAffectation())
        {
            EndLogic();
            return;
        }
        MarkTarget(house.Transform, false);
        PlayCamera(false);
        m_Affectation = Listen(house, h => h.onWorkerAffectation += WorkerAffected, h => h.onWorkerAffectation -= WorkerAffected);
        ListenToReplay(true);
    }

    /// <summary>A change that leaves the worker without a valid resource keeps the step running.</summary>
    public void WorkerAffected()
    {
        if (m_WorkerHouse.IsAlive() && m_WorkerHouse!.WorkerHasAffectation()) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_Affectation?.Dispose();
        UnmarkTarget();
        EndLogic();
    }
}
