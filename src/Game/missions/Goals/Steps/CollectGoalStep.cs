using Engine;

namespace Game;

/// <summary>
/// A step that has the player take units from one source. A bag short of room for what is left asks the
/// player to sell first; the end drops the source's event, the bag, the marks and that hint.
/// </summary>
public abstract class CollectGoalStep : GoalStep
{
    public const string c_SellPrefix = "卖出资源并 ";

    public string m_CurrentWording = "";
    private ProgressionView? m_ProgressionView;
    private IDisposable? m_SourceListen;

    /// <summary>The editor wording the sell hint prefixes.</summary>
    protected abstract string Wording { get; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_CurrentWording = Wording;
    }

    /// <summary>Shows the hint when the bag has room for fewer than <paramref name="_Needed"/> units, and picks the wording.</summary>
    protected void ShowSellHint(int _Needed)
    {
        bool full = (Bag?.GetSpaceLeft() ?? int.MaxValue) < _Needed;
        Hud?.EnableSellTuto(full);
        m_CurrentWording = full ? c_SellPrefix + Wording : Wording;
    }

    /// <summary>Listens to the source until the step ends (or is destroyed).</summary>
    protected void ListenToSource<T>(T _Source, Action<T> _Subscribe, Action<T> _Unsubscribe) where T : class =>
        m_SourceListen = Listen(_Source, _Subscribe, _Unsubscribe);

    protected void StopListeningToSource()
    {
        m_SourceListen?.Dispose();
        m_SourceListen = null;
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        StopListeningToSource();
        StopListeningToBag();
        UnmarkTarget();
        // The hint belongs to this step: the next one must not inherit it.
        Hud?.EnableSellTuto(false);
        EndLogic();
    }
}
