/*
 * Measures progress as the bag's current total of one currency, and switches the panel wording and
 * the sell hint when the bag has no room for the remainder. Begin writes the first text and
 * finishes at once if enough is already held; otherwise it marks the target, if one is set, and
 * listens to the bag. OnCurrencyChanged then recounts and calls End when the amount is there.
 * Since the total is read and not accumulated, units that leave the bag lower the progress again.
 */
using Engine;

namespace Game;

/// <summary>Carry a number of units of one currency in the bag.</summary>
public sealed class GoalStep_CollectCurrency : GoalStep
{
    /// <summary>Put before the wording while the bag is full: one sentence with it, which the panel wraps by its width.</summary>
    public const string c_SellLinePrefix = "卖出资源并";

    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public Transform? m_TargetTr;
    [Serialized] public int m_Amount = 1;
    [Serialized] public bool m_DisplayGoalOnly;
    [Serialized] public string m_WordingFormat = "";

    public string m_CurrentWording = "";
    private ProgressionView? m_ProgressionView;

    protected override Transform? PanTarget => m_TargetTr;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_ProgressionView = ProgressionView.Instance;
        m_CurrentWording = m_WordingFormat;
    }

    /// <summary>
    /// Read afresh from the player at each use; with no player it is 0, so a positive amount stays
    /// unmet.
    /// </summary>
    private int Count => PlayerRef?.GetCurrencyCount(m_CurrencyData) ?? 0;

    /// <summary>The bag has no room left for what the step still asks.</summary>
    public bool IsFull(int _CurrencyCount) => (Bag?.GetSpaceLeft() ?? int.MaxValue) < m_Amount - _CurrencyCount;

    protected override void Begin()
    {
        base.Begin();
        int count = Count;
        m_CurrentWording = m_WordingFormat;
        // With 10 asked, 4 held and room for 5, IsFull finds 5 < 6 and the sell line is shown.
        if (IsFull(count) && count < m_Amount)
        {
            Hud?.EnableSellTuto(true);
            m_CurrentWording = c_SellLinePrefix + m_WordingFormat;
        }
        DisplayText(count);
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        Panel?.Show();
        if (count >= m_Amount)
        {
            EndLogic();
            return;
        }
        if (m_TargetTr != null)
        {
            EnablePlayerTutoArrow(true, m_TargetTr);
            PlaceGoalArrow(m_TargetTr.Position);
        }
        ListenToBag(OnCurrencyChanged);
        ListenToReplay(true);
        if (m_TargetTr != null) CreateFogClearZoneAt(m_TargetTr.Position);
        PlayCamera(false);
    }

    public void DisplayText(int _CurrencyCount)
    {
        var icon = m_CurrencyData?.m_SaveKey ?? "";
        if (m_DisplayGoalOnly) WriteWording(m_CurrentWording, icon, m_Amount);
        else WriteWording(m_CurrentWording, icon, _CurrencyCount, m_Amount);
    }

    public void PlayerFull(int _CurrencyCount)
    {
        m_CurrentWording = c_SellLinePrefix + m_WordingFormat;
        DisplayText(_CurrencyCount);
    }

    public void OnCurrencyChanged()
    {
        int count = Count;
        bool full = IsFull(count);
        // The plain wording is restored before the end test, so a step that completes with room in
        // the bag leaves its final count on the panel without the sell prefix.
        if (!full)
        {
            m_CurrentWording = m_WordingFormat;
            DisplayText(count);
        }
        if (count >= m_Amount)
        {
            End();
            return;
        }
        if (full) PlayerFull(count);
        Hud?.EnableSellTuto(full);
    }

    protected override void EndLogic()
    {
        // Turned off here and not in End, because Begin can finish through EndLogic without
        // passing through End.
        Hud?.EnableSellTuto(false);
        base.EndLogic();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        StopListeningToBag();
        UnmarkTarget();
        EndLogic();
    }

}
