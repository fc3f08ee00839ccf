namespace Game;

// The give and collect loops. Transfers start on the first frame the player stands idle with sinks or sources
// around it, all at once, and all stop on the first frame it is in any other state. A transfer that ended by
// itself, or a zone entered while the transfers run, waits until the player leaves IDLE and comes back.
public sealed partial class Player
{
    private bool m_IsGivingCurrency;
    private bool m_IsCollectingCurrency;

    internal bool IsGivingCurrency => m_IsGivingCurrency;
    internal bool IsCollectingCurrency => m_IsCollectingCurrency;

    partial void UpdateGiveAndCollect()
    {
        UpdateGive();
        UpdateCollect();
    }

    private void UpdateGive()
    {
        for (int i = m_NeedCurrencies.Count - 1; i >= 0; i--)
        {
            var sink = m_NeedCurrencies[i];
            if (sink.IsNull() || !sink.CanGiveCurrency()) m_NeedCurrencies.RemoveAt(i);
        }

        if (m_IsGivingCurrency)
        {
            if (m_State == State.IDLE) return;
            m_IsGivingCurrency = false;
            if (m_Stack == null) return;
            for (int i = 0; i < m_NeedCurrencies.Count; i++) m_Stack.StopGiveCurrency(m_NeedCurrencies[i]);
        }
        else if (m_NeedCurrencies.Count > 0 && m_State == State.IDLE)
        {
            m_IsGivingCurrency = true;
            if (m_Stack == null) return;
            for (int i = 0; i < m_NeedCurrencies.Count; i++) m_Stack.GiveCurrency(m_NeedCurrencies[i]);
        }
    }

    private void UpdateCollect()
    {
        for (int i = m_CollectCurrencies.Count - 1; i >= 0; i--)
        {
            var source = m_CollectCurrencies[i];
            if (source.IsNull() || !source.HasCurrency()) m_CollectCurrencies.RemoveAt(i);
        }

        if (m_IsCollectingCurrency)
        {
            if (m_State == State.IDLE) return;
            m_IsCollectingCurrency = false;
            if (m_Stack == null) return;
            for (int i = 0; i < m_CollectCurrencies.Count; i++) m_Stack.StopCollectCurrency(m_CollectCurrencies[i]);
        }
        else if (m_CollectCurrencies.Count > 0 && m_State == State.IDLE)
        {
            m_IsCollectingCurrency = true;
            if (m_Stack == null) return;
            for (int i = 0; i < m_CollectCurrencies.Count; i++) m_Stack.CollectCurrency(m_CollectCurrencies[i]);
        }
    }
}
