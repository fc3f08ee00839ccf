using Engine;

namespace Game;

/// <summary>
/// The mission panel's needs lines for a price on a target that may not be alive yet: listed now when it is, or
/// when it comes to life, and written again at every payment and bag change until the price is paid.
/// </summary>
public sealed class GoalNeedsLines
{
    private readonly GoalStep m_Step;
    private NeedCurrency? m_Price;
    private Revivable? m_Target;
    private bool m_CheckValidated;
    private IDisposable? m_Refresh;
    private IDisposable? m_Revival;

    public GoalNeedsLines(GoalStep _Step) => m_Step = _Step;

    public NeedCurrency? Price => m_Price;

    /// <param name="_CheckValidated">Also hides the lines of a price already paid.</param>
    public void Show(NeedCurrency? _Price, Revivable? _Target, bool _CheckValidated)
    {
        Stop();
        m_Price = _Price;
        m_CheckValidated = _CheckValidated;
        var view = GoalView.Instance;
        bool revived = _Target == null || _Target.IsRevived();
        bool hasNeeds = _Price != null && _Price.Needs.Count > 0 && !(_CheckValidated && _Price.IsValidated());
        if (hasNeeds && revived)
        {
            Write();
            view?.ChangeRessourcesNeededContainerEnableState(true);
            FollowPrice(_Price!);
        }
        else view?.ChangeRessourcesNeededContainerEnableState(false);
        if (_Price != null && _Target != null && !revived)
        {
            m_Target = _Target;
            m_Revival = m_Step.Listen(() => _Target.onRevived += m_Step.ShowNeedsContainer, () =>
            {
                if (_Target.IsAlive()) _Target.onRevived -= m_Step.ShowNeedsContainer;
            });
        }
    }

    /// <summary>The target came to life: the area takes its state, the lines are written and followed.</summary>
    public void OnRevived(bool _Revive)
    {
        m_Revival?.Dispose();
        m_Revival = null;
        var price = m_Price;
        if (price == null) return;
        GoalView.Instance?.ChangeRessourcesNeededContainerEnableState(_Revive);
        Refresh();
        if (!(m_CheckValidated && price.IsValidated())) FollowPrice(price);
    }

    /// <summary>Writes the lines again; once the price is paid the area closes and the refresh stops.</summary>
    public void Refresh()
    {
        var price = m_Price;
        if (price == null) return;
        bool revived = m_Target == null || m_Target.IsRevived();
        bool paid = m_CheckValidated && price.IsValidated();
        if (price.Needs.Count > 0 && revived && !paid) Write();
        if (!paid) return;
        GoalView.Instance?.ChangeRessourcesNeededContainerEnableState(false);
        m_Refresh?.Dispose();
        m_Refresh = null;
    }

    /// <summary>Lets go of every subscription, so an ended step never writes into the next one's panel.</summary>
    public void Stop()
    {
        m_Refresh?.Dispose();
        m_Refresh = null;
        m_Revival?.Dispose();
        m_Revival = null;
        m_Target = null;
    }

    private void FollowPrice(NeedCurrency _Price)
    {
        m_Refresh?.Dispose();
        var bag = m_Step.Bag;
        var step = m_Step;
        m_Refresh = m_Step.Listen(() =>
        {
            _Price.onChanged += step.UpdateUI;
            if (bag != null) bag.onCurrencyChanged += step.UpdateUI;
        }, () =>
        {
            if (_Price.IsAlive()) _Price.onChanged -= step.UpdateUI;
            if (bag.IsAlive()) bag!.onCurrencyChanged -= step.UpdateUI;
        });
    }

    private void Write()
    {
        var view = GoalView.Instance;
        var price = m_Price;
        if (view == null || price == null) return;
        var bag = m_Step.Bag;
        foreach (var need in price.Needs)
        {
            if (need.m_Data == null) continue;
            int rem = need.GetRemCount();
            int have = bag?.GetCurrencyCount(need.m_Data) ?? 0;
            view.AddRessourcesNeededLine(rem, need.m_Data, have >= rem);
        }
    }
}
