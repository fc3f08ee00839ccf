using System.Numerics;
using Engine;

namespace Game;

// Loose pickups, and the give and collect transfers between the player and world objects. A transfer ticks
// every 0.05 s of game time; each unit that moves is a passive currency object that shows the flight.
public sealed partial class PlayerStack
{
    private const string c_PopSound = "Pop";
    private const float c_BagFullEffectInterval = 0.5f;

    private static readonly Wait s_TickWait = Wait.Seconds(0.05);

    private readonly Dictionary<INeedCurrency, SequenceHandle> m_GiveSequences = new();
    private readonly Dictionary<ICollectCurrency, SequenceHandle> m_CollectSequences = new();

    // Far in the past, so the first bag-full text is never swallowed by the throttle.
    private float m_LastMaxEffectTime = float.NegativeInfinity;
    private int m_EffectCounter;
    private TextEffect? textEffect0;

    /// <summary>The bag-full text last created (it destroys itself when done).</summary>
    public TextEffect? LastBagFullEffect => textEffect0;

    // ---------- loose pickups ----------

    /// <summary>
    /// The player walked over a pickup: an in-bag currency with the bag full only shows the bag-full text and
    /// leaves the pickup; anything else (money included) is collected at once.
    /// </summary>
    public void PickUpCurrency(Currency _Currency)
    {
        var data = _Currency.m_CurrencyData;
        if (data != null && data.m_IsInBag && IsMaxCapacity())
        {
            PlayBagFullEffect();
            return;
        }
        CollectCurrency(_Currency, true);
    }

    /// <summary>
    /// Adds one unit of the object's currency and saves. Immediate (a pickup): the object is collected and
    /// destroyed now. Otherwise (a unit from a source) it flies to the player first.
    /// </summary>
    public void CollectCurrency(Currency _Currency, bool _Immediate)
    {
        var data = _Currency.m_CurrencyData;
        int index = IndexOf(data);
        if (index < 0)
            return;
        m_CurrencyAmount[index] += 1;
        SaveStack(data!.m_IsHardCurrency, data.m_IsSoftCurrency);

        if (_Immediate)
        {
            _Currency.Collect();
            World.Destroy(_Currency.GameObject);
            RefreshCounters(data.m_IsInBag);
        }
        else
        {
            StartSequence(CollectFlight(_Currency, data.m_IsInBag));
        }
        m_SoundManager?.PlaySFX(c_PopSound, 1f);
        PlayLightHaptic();
    }

    private void PlayLightHaptic()
    {
        if (!m_HapticManager.IsAlive()) m_HapticManager = HapticManager.Instance;
        m_HapticManager?.PlayLightHaptic();
    }

    private IEnumerator<Wait> CollectFlight(Currency unit, bool inBag)
    {
        var from = unit.Transform.Position;
        var startScale = unit.Transform.LocalScale;
        float t = 0f;
        while (true)
        {
            if (!unit.IsAlive())
                yield break;
            t += m_AnimDuration > 0f ? Time.DeltaTime / m_AnimDuration : 1f;
            float k = MathX.Clamp01(m_AnimCurve != null ? m_AnimCurve.Evaluate(t) : t);
            float h = m_AnimHeight * (m_AnimHeightCurve != null ? MathX.Clamp01(m_AnimHeightCurve.Evaluate(t)) : 0f);
            // The target is read every frame: it follows the moving player.
            unit.Transform.Position = from + (Transform.Position - from) * k + Vector3.UnitY * h;
            unit.Transform.LocalScale = startScale + (startScale * m_AnimScaleFactor - startScale) * k;
            yield return Wait.NextFrame;
            if (t >= 1f)
                break;
        }
        if (!unit.IsAlive())
            yield break;
        unit.Collect();
        RefreshCounters(inBag);
        World.Destroy(unit.GameObject);
    }

    /// <summary>The bag-full text, at most every 0.5 s; it alternates with the text inviting to sell.</summary>
    public void PlayBagFullEffect()
    {
        float now = Time.TimeSinceStart;
        if (now - m_LastMaxEffectTime < c_BagFullEffectInterval)
            return;
        m_LastMaxEffectTime = now;

        var template = m_EffectCounter % 2 == 1 ? m_SellResourceEffect : m_BagFullEffect;
        if (template != null)
        {
            var go = World.Instantiate(template, Transform);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            textEffect0 = go.GetComponent<TextEffect>();
            textEffect0?.Play();
        }
        if (DVR.ENABLE_OLD_BAG_SYSTEM)
            m_ProgressionView?.PlayBagFullEffect();
        m_EffectCounter++;
    }

    // ---------- give transfers ----------

    /// <summary>Starts feeding the sink unless a transfer to it already runs.</summary>
    public void GiveCurrency(INeedCurrency _NeedCurrency)
    {
        if (IsRecordedAndRunning(m_GiveSequences, _NeedCurrency))
            return;
        var handle = StartSequence(GiveSequence(_NeedCurrency));
        // The first give happens inside the call; a transfer that is already over is not recorded.
        if (handle.IsRunning)
            m_GiveSequences[_NeedCurrency] = handle;
    }

    public void StopGiveCurrency(INeedCurrency _NeedCurrency)
    {
        if (!m_GiveSequences.Remove(_NeedCurrency, out var handle))
            return;
        StopSequence(handle);
    }

    public bool IsGivingTo(INeedCurrency _NeedCurrency) => m_GiveSequences.TryGetValue(_NeedCurrency, out var h) && h.IsRunning;

    private IEnumerator<Wait> GiveSequence(INeedCurrency sink)
    {
        int i = 0;
        while (i < m_CurrencyTypes.Count)
        {
            if (sink.IsNull())
                break;
            var data = m_CurrencyTypes[i];
            int carried = m_CurrencyAmount[i];
            int need = sink.GetCurrencyNeededAmount(data);
            int chunk = m_NbCurrencyGivenMax != 0 ? need / m_NbCurrencyGivenMax : 0;
            // An overpaid line (its required count went down since) answers a negative need: nothing to give.
            if (need <= 0)
            {
                i++;
                continue;
            }
            if (chunk == 0 || chunk > carried)
                chunk = 1;

            while (true)
            {
                // Another sink fed from the same bag may have taken units since the last tick.
                carried = m_CurrencyAmount[i];
                if (carried <= 0 || sink.IsNull() || !sink.CanGiveCurrency(data))
                {
                    i++;
                    break;
                }
                // Never more than the bag holds or the sink still wants: the rest stays carried.
                need = sink.GetCurrencyNeededAmount(data);
                if (need <= 0)
                {
                    i++;
                    break;
                }
                if (chunk > carried || chunk > need) chunk = 1;
                // Made before the units are taken off, so a currency without a usable template is never lost.
                var unit = CreatePassiveUnit(data);
                if (unit == null)
                {
                    i++;
                    break;
                }
                m_CurrencyAmount[i] -= chunk;
                // What the sink does not take stays in the bag.
                m_CurrencyAmount[i] += chunk - Math.Clamp(sink.GiveCurrency(unit, chunk), 0, chunk);
                carried = m_CurrencyAmount[i];

                SaveStack(data.m_IsHardCurrency, data.m_IsSoftCurrency);
                RefreshCounters(data.m_IsInBag);
                m_SoundManager?.PlaySFX(c_PopSound, 1f);
                PlayLightHaptic();

                need = sink.IsNull() ? 0 : sink.GetCurrencyNeededAmount(data);
                if (need <= 0)
                {
                    i++;
                    break;
                }
                if (need - chunk < 0 || carried - chunk < 0)
                    chunk = 1;
                yield return s_TickWait;
            }
        }
        m_GiveSequences.Remove(sink);
    }

    // A sequence also stops with the stack's object (the player hidden on the planet map); its entry is then
    // stale and must not block the next transfer to the same sink or source.
    private static bool IsRecordedAndRunning<TKey>(Dictionary<TKey, SequenceHandle> sequences, TKey key) where TKey : notnull
    {
        if (!sequences.TryGetValue(key, out var handle))
            return false;
        if (handle.IsRunning)
            return true;
        sequences.Remove(key);
        return false;
    }

    private Currency? CreatePassiveUnit(CurrencyData data)
    {
        if (data.m_Prefab == null)
            return null;
        var go = World.Instantiate(data.m_Prefab, Transform.Position, Quaternion.Identity);
        var unit = go.GetComponent<Currency>();
        if (unit == null)
        {
            World.Destroy(go);
            return null;
        }
        unit.SetPassive();
        return unit;
    }

    // ---------- collect transfers ----------

    /// <summary>Starts taking units from the source unless a transfer from it already runs or the bag is full.</summary>
    public void CollectCurrency(ICollectCurrency _CollectCurrency)
    {
        if (IsRecordedAndRunning(m_CollectSequences, _CollectCurrency))
            return;
        if (IsMaxCapacity())
        {
            PlayBagFullEffect();
            return;
        }
        if (!_CollectCurrency.HasCurrency())
            return;
        var handle = StartSequence(CollectSequence(_CollectCurrency));
        if (handle.IsRunning)
            m_CollectSequences[_CollectCurrency] = handle;
    }

    public void StopCollectCurrency(ICollectCurrency _CollectCurrency)
    {
        if (!m_CollectSequences.Remove(_CollectCurrency, out var handle))
            return;
        StopSequence(handle);
    }

    public bool IsCollectingFrom(ICollectCurrency _CollectCurrency) =>
        m_CollectSequences.TryGetValue(_CollectCurrency, out var h) && h.IsRunning;

    // A full bag stops the transfer whatever the source holds: its currency is known only once a unit is picked.
    private IEnumerator<Wait> CollectSequence(ICollectCurrency source)
    {
        while (!IsMaxCapacity() && !source.IsNull() && source.HasCurrency())
        {
            var unit = source.PickCurrency();
            if (!unit.IsAlive())
            {
                m_CollectSequences.Remove(source);
                yield break;
            }
            unit!.SetPassive();
            CollectCurrency(unit, false);
            yield return s_TickWait;
        }
        if (IsMaxCapacity() && !source.IsNull() && source.HasCurrency())
            PlayBagFullEffect();
        m_CollectSequences.Remove(source);
    }
}
