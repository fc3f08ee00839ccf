using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What a HUB worker carries, with a count label over its head. The load is saved under its house's name, so
/// it survives restarts; the hand-over to the HUB goes in chunks sized from the HUB's free room.
/// </summary>
public sealed class HUB_WorkerStack : Behaviour
{
    public const string c_SaveKey = "HUBWorker";

    public delegate void OnCurrencyChanged();
    public delegate void OnCurrencySendDone();

    public event OnCurrencyChanged? onCurrencyChanged;
    public event OnCurrencySendDone? onCurrencySendDone;

    /// <summary>The HUB's free room divided by this gives the chunk size of a hand-over.</summary>
    [Serialized] private int m_NbCurrencyGivenMax = 4;
    [Serialized] private HUBCurrencyUI? m_CurrencyLine;

    internal bool m_PlayingMood;
    private SaveManager? m_SaveManager;
    private HUB? m_Hub;
    private Revivable_HUBWorkerHouse? m_Home;
    internal int m_MaxCapacity;
    private CurrencyData? m_CurrencyType;
    private int m_CurrencyAmount;

    public int MaxCapacity => m_MaxCapacity;
    public CurrencyData? CurrencyType => m_CurrencyType;
    public HUBCurrencyUI? CurrencyLine => m_CurrencyLine;
    public bool IsLabelShown => m_CurrencyLine.IsAlive() && m_CurrencyLine!.GameObject.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SaveManager = SaveManager.Instance;
        m_Hub = HUB.Instance;
        if (m_CurrencyLine.IsAlive()) m_CurrencyLine!.GameObject.SetActive(false);
    }

    public void InitWorkerStack(Revivable_HUBWorkerHouse? _Home, CurrencyData? _Currency)
    {
        m_Home = _Home;
        m_CurrencyType = _Currency;
        m_CurrencyAmount = _Home != null ? m_SaveManager?.GetObjectCurrencyQuantity(c_SaveKey, _Home.GameObject) ?? 0 : 0;
        var line = m_CurrencyLine.OrNull();
        if (line != null)
        {
            line.SetIcon(_Currency?.m_Icon);
            line.SetCount(m_CurrencyAmount);
        }
        ChangeCurrencyLineVisibleState(true);
    }

    public void CollectCurrency(Currency _Currency)
    {
        m_CurrencyAmount++;
        SaveStack();
        _Currency.Collect();
        World.Destroy(_Currency.GameObject);
    }

    public void SaveStack()
    {
        if (m_Home == null) return;
        m_CurrencyLine.OrNull()?.SetCount(m_CurrencyAmount);
        ChangeCurrencyLineVisibleState(true);
        m_SaveManager?.SaveObjectCurrencyQuantity(c_SaveKey, m_Home.GameObject, m_CurrencyAmount);
        onCurrencyChanged?.Invoke();
    }

    public void ChangeCurrencyLineVisibleState(bool _Visible)
    {
        if (m_CurrencyLine.IsAlive()) m_CurrencyLine!.GameObject.SetActive(_Visible && m_CurrencyAmount > 0 && !m_PlayingMood);
    }

    public float GetBagPercent() => m_MaxCapacity <= 0 ? 0f : m_CurrencyAmount / (float)m_MaxCapacity;

    public void SetMaxCapacity(int _Capacity) => m_MaxCapacity = _Capacity;

    public bool IsMaxCapacity() => m_CurrencyAmount >= m_MaxCapacity;

    public bool HasCurrency() => m_CurrencyAmount > 0;

    public int GetCurrencyCount() => m_CurrencyAmount;

    public void SpendCurrency(int _Amount)
    {
        m_CurrencyAmount -= _Amount;
        SaveStack();
    }

    public void SendCurrencyToHub() => StartSequence(SendCurrency());

    public void ClearCurrency()
    {
        m_CurrencyAmount = 0;
        SaveStack();
    }

    /// <summary>The first chunk of a hand-over with that much room left and that load.</summary>
    public static int FirstChunk(int _SpaceLeft, int _Divisor, int _Load)
    {
        int chunk = _Divisor == 0 ? 0 : _SpaceLeft / _Divisor;
        return chunk == 0 || chunk > _Load ? 1 : chunk;
    }

    /// <summary>One flying object stands for a whole chunk; the tail goes unit by unit.</summary>
    public IEnumerator<Wait> SendCurrency()
    {
        var hub = m_Hub.OrNull() ?? HUB.Instance;
        if (hub != null && m_CurrencyType != null)
        {
            int chunk = FirstChunk(hub.GetStorageSpaceLeft(), m_NbCurrencyGivenMax, m_CurrencyAmount);
            while (m_CurrencyAmount > 0 && hub.IsAlive() && hub.CanGiveCurrency())
            {
                // Neither the load nor the room is ever overdrawn: several workers may hand over at once.
                chunk = Math.Min(chunk, Math.Min(m_CurrencyAmount, hub.GetStorageSpaceLeft()));
                var template = m_CurrencyType.m_Prefab;
                var unit = template != null ? World.Instantiate(template, Transform.Position, Quaternion.Identity).GetComponent<Currency>() : null;
                // Without an object to fly, the units stay carried rather than vanish.
                if (unit == null) break;
                m_CurrencyAmount -= chunk;
                unit.SetPassive();
                hub.GiveCurrency(unit, chunk);
                SaveStack();
                if (hub.GetStorageSpaceLeft() < chunk || m_CurrencyAmount - chunk < 0) chunk = 1;
                yield return Wait.Seconds(0.05f);
            }
        }
        onCurrencySendDone?.Invoke();
    }
}
