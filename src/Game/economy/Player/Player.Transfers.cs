using Engine;

namespace Game;

// The give and collect loops. Transfers start on the first frame the player stands idle with sinks or sources
// around it, all at once, and all stop on the first frame it is in any other state. A transfer that ended by
// itself, or a zone entered while the transfers run, waits until the player leaves IDLE and comes back.
public sealed partial class Player
{
    private bool m_IsGivingCurrency;
    private bool m_IsCollectingCurrency;

    // Every sink whose zone the player is inside, open or not: a sink that opens while the player already stands
    // in it raises no new contact, so it is taken back into the give list from here.
    private readonly List<INeedCurrency> m_TouchedSinks = new();

    internal bool IsGivingCurrency => m_IsGivingCurrency;
    internal bool IsCollectingCurrency => m_IsCollectingCurrency;

    /// <summary>Frame step 6: the give loop, then the collect loop.</summary>
    private void UpdateGiveAndCollect()
    {
        UpdateGive();
        UpdateCollect();
    }

    internal void OnSinkEntered(INeedCurrency _Sink)
    {
        m_NeedCurrencies.Add(_Sink);
        if (!m_TouchedSinks.Contains(_Sink)) m_TouchedSinks.Add(_Sink);
    }

    internal void OnSinkExited(INeedCurrency _Sink) => m_TouchedSinks.Remove(_Sink);

    private void UpdateGive()
    {
        for (int i = m_NeedCurrencies.Count - 1; i >= 0; i--)
        {
            var sink = m_NeedCurrencies[i];
            if (sink.IsNull() || !sink.CanGiveCurrency()) m_NeedCurrencies.RemoveAt(i);
        }
        for (int i = m_TouchedSinks.Count - 1; i >= 0; i--)
        {
            var sink = m_TouchedSinks[i];
            if (sink.IsNull())
            {
                m_TouchedSinks.RemoveAt(i);
                continue;
            }
            // An inactive zone raised no exit; it is not taken back until it shows again.
            if (sink is Component c && !c.GameObject.ActiveInHierarchy) continue;
            if (!m_NeedCurrencies.Contains(sink) && sink.CanGiveCurrency()) m_NeedCurrencies.Add(sink);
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
