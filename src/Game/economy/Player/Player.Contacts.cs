using Engine;

namespace Game;

// What the player's collider touches, told apart by the layer of the other collider's object. Appending does
// not check for duplicates; a collider without the expected component is ignored.
public sealed partial class Player
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_IsPlaying) return;
        int layer = other.GameObject.Layer;

        if (layer == m_GrindableLayer)
        {
            // A node touched during a fight is ignored until it is touched again.
            if (m_IsAttacking) return;
            var node = other.GetComponent<IGrindable>();
            if (node != null) m_Grindables.Add(node);
        }
        else if (layer == m_CurrencyLayer)
        {
            var currency = other.GetComponent<Currency>();
            if (currency == null || m_Stack == null) return;
            var data = currency.m_CurrencyData;
            if (data != null && data.m_IsInBag && IsMaxCapacity()) m_Stack.PlayBagFullEffect();
            else m_Stack.CollectCurrency(currency, true);
        }
        else if (layer == m_NeedCurrencyLayer)
        {
            var sink = other.GetComponent<INeedCurrency>();
            if (sink != null) OnSinkEntered(sink);
        }
        else if (layer == m_CollectCurrencyLayer)
        {
            var source = other.GetComponent<ICollectCurrency>();
            if (source != null) m_CollectCurrencies.Add(source);
        }
        else if (layer == m_TriggerLayer)
        {
            var zone = other.GetComponent<ITrigger>();
            if (zone == null) return;
            zone.OnEnter();
            m_Triggers.Add(zone);
        }
        else if (layer == m_UpgradeLayer)
        {
            m_IsOnDeskZone = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!m_IsPlaying) return;
        int layer = other.GameObject.Layer;

        if (layer == m_GrindableLayer)
        {
            var node = other.GetComponent<IGrindable>();
            if (node != null) m_Grindables.Remove(node);
        }
        else if (layer == m_CollectCurrencyLayer)
        {
            // The transfer under way goes on: only the list forgets the source.
            var source = other.GetComponent<ICollectCurrency>();
            if (source != null) m_CollectCurrencies.Remove(source);
        }
        else if (layer == m_NeedCurrencyLayer)
        {
            var sink = other.GetComponent<INeedCurrency>();
            if (sink == null) return;
            OnSinkExited(sink);
            if (!m_NeedCurrencies.Contains(sink)) return;
            m_Stack?.StopGiveCurrency(sink);
            m_NeedCurrencies.Remove(sink);
        }
        else if (layer == m_TriggerLayer)
        {
            // Told also when the list already dropped the zone (it went inactive, or a teleport emptied the list).
            var zone = other.GetComponent<ITrigger>();
            if (zone == null) return;
            zone.OnExit();
            m_Triggers.Remove(zone);
        }
        else if (layer == m_UpgradeLayer)
        {
            m_IsOnDeskZone = false;
        }
    }
}
