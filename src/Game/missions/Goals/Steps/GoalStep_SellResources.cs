/*
 * Runs a goal step that is met once the saved amount of one currency reaches m_MoneyGoal. Begin
 * shows the amount, then either finishes at once or turns on the sell hints and listens to the
 * bag. Each bag change rereads the save through DisplayText, and End takes the hints and the
 * listener away before EndLogic.
 */
using Engine;

namespace Game;

/// <summary>Own a sum of money, reached by selling the bag at the desk (any source counts).</summary>
public sealed class GoalStep_SellResources : GoalStep
{
    [Serialized] public CurrencyData? m_MoneyData;
    [Serialized] public int m_MoneyGoal = 1;
    [Serialized] public string m_WordingFormat = "";

    private ProgressionView? m_ProgressionView;
    private DeskView? m_DeskView;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_DeskView = DeskView.Instance;
    }

    private DeskView? Desk => Singletons.Refind(ref m_DeskView);

    protected override void Begin()
    {
        base.Begin();
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        int money = DisplayText();
        Panel?.Show();
        // A goal already met goes straight to EndLogic: no hint or listener is on yet, so End
        // would have nothing to undo.
        if (money >= m_MoneyGoal)
        {
            EndLogic();
            return;
        }
        Hud?.EnableSellTuto(true);
        Desk?.EnableSellArrow(true);
        ListenToBag(OnCurrencyChanged);
    }

    /// <summary>Writes the panel and returns the money owned.</summary>
    public int DisplayText()
    {
        var data = m_MoneyData;
        // Without data or a save the amount counts as 0, so a goal of 1 stays open.
        int money = data != null ? Save?.GetCurrency(data.m_SaveKey, data.m_IsSoftCurrency, data.m_IsHardCurrency) ?? 0 : 0;
        WriteWording(m_WordingFormat, data?.m_SaveKey ?? "", money, m_MoneyGoal);
        return money;
    }

    public void OnCurrencyChanged()
    {
        if (DisplayText() >= m_MoneyGoal) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        Hud?.EnableSellTuto(false);
        Desk?.EnableSellArrow(false);
        StopListeningToBag();
        EndLogic();
    }

}
