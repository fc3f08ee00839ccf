using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A counted store of one currency on a machine: a saved quantity (key, parent and name), a capacity its owner
/// sets, and a row of model units that appear one by one as the quantity passes each step's count. It holds a
/// number, not unit objects. Quantities are not clamped: the owner gets exactly what it adds and takes.
/// </summary>
public partial class HoldCurrencies : Behaviour
{
    [Serialized] protected CurrencyData? m_CurrencyHolded;
    /// <summary>The model unit shown at each step.</summary>
    [Serialized] protected Template? m_CurrencyPrefab;
    [Serialized] protected int m_MaxCapacity;
    [Serialized] protected List<Step> m_Steps = new();
    /// <summary>Seconds of a model unit's appearance.</summary>
    [Serialized] protected float m_Duration = 0.3f;
    /// <summary>Scale profile of the appearance.</summary>
    [Serialized] protected AnimationCurve? m_AnimationCurve;
    /// <summary>Where the store's panel or widget sits, and its camera-relative offsets.</summary>
    [Serialized] protected Vector3 m_UILocalPos;
    [Serialized] protected Vector2 m_UIOffsets;

    protected int m_Quantity;
    protected bool m_Enabled;
    protected SaveManager? m_SaveManager;
    protected Player? m_Player;

    public CurrencyData? GetCurrencyHolded() => m_CurrencyHolded;
    public int GetMaxCapacity() => m_MaxCapacity;
    public bool IsStoreEnabled() => m_Enabled;
    /// <summary>The quantity as last loaded or changed (the save store holds the reference one).</summary>
    public int Quantity => m_Quantity;
    public IReadOnlyList<Step> Steps => m_Steps;

    protected override void OnCreate()
    {
        m_Player = Player.Instance;
        m_SaveManager = SaveManager.Instance;
    }

    protected override void OnStart()
    {
        m_Quantity = GetQuantity();
        UpdateVisualCount();
    }

    /// <summary>The saved quantity, read from the save store.</summary>
    public int GetQuantity() =>
        m_SaveManager != null ? m_SaveManager.GetObjectCurrencyQuantity(SaveKey, GameObject, true) : m_Quantity;

    public virtual void SetMaxCapacity(int _MaxCapacity) => m_MaxCapacity = _MaxCapacity;

    public virtual void SetEnabled(bool _Enabled) => m_Enabled = _Enabled;

    /// <summary>Refreshes the count display; each kind of store shows its own.</summary>
    public virtual void SetCurrencyCount() => Log.Info("Method need to be implemented");

    /// <summary>Shows the model of every step the quantity reaches and removes the others, then the count.</summary>
    public virtual void UpdateVisualCount()
    {
        foreach (var step in m_Steps)
        {
            if (m_Quantity >= step.m_Count && !step.IsCurrencyInstantiated())
            {
                if (m_CurrencyPrefab == null) continue;
                var go = World.Instantiate(m_CurrencyPrefab, step.m_CurrencyTransform ?? Transform);
                go.Transform.LocalPosition = Vector3.Zero;
                go.Transform.LocalRotation = Quaternion.Identity;
                step.SetCurrencyInstantiated(true);
                step.SetCurrencyGO(go);
                step.SetSequence(StartSequence(Apparition(step, go)));
            }
            else if (m_Quantity < step.m_Count && step.IsCurrencyInstantiated())
            {
                var sequence = step.GetSequence();
                if (sequence != null) StopSequence(sequence);
                step.SetSequence(null);
                step.SetCurrencyInstantiated(false);
                var go = step.GetCurrencyGO();
                step.SetCurrencyGO(null);
                if (go.IsAlive()) World.Destroy(go!);
            }
        }
        SetCurrencyCount();
    }

    public virtual void AddCurrency(int _Amount, bool _Refresh) => ChangeQuantity(GetQuantity() + _Amount, _Refresh);

    public virtual void TookCurrency(int _Amount, bool _Refresh) => ChangeQuantity(GetQuantity() - _Amount, _Refresh);

    public bool IsFull() => m_Quantity >= m_MaxCapacity;

    private void ChangeQuantity(int quantity, bool refresh)
    {
        m_SaveManager?.SaveObjectCurrencyQuantity(SaveKey, GameObject, quantity, true);
        m_Quantity = quantity;
        if (refresh) UpdateVisualCount();
    }

    private string SaveKey => m_CurrencyHolded?.m_SaveKey ?? "";

    private IEnumerator<Wait> Apparition(Step step, GameObject go)
    {
        float t = 0f;
        while (true)
        {
            t += m_Duration > 0f ? Time.DeltaTime / m_Duration : 1f;
            if (go.IsAlive())
            {
                float s = MathX.Clamp01(m_AnimationCurve != null ? m_AnimationCurve.Evaluate(t) : t);
                go.Transform.LocalScale = new Vector3(s, s, s);
            }
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        step.SetSequence(null);
    }
}
