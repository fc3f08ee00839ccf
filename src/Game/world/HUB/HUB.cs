/*
 * Keeps a list of held currencies, one entry per kind, with a running total that is checked
 * against the capacity. GiveCurrency raises entry and total and saves at once, while the panel
 * follows when the flying object lands in OnCurrencyMoved; PickCurrency takes one unit off both
 * and moves on to another kind. The number of entries decides the placement of panel and button
 * and the background sprite. OnCreate builds the upgrade offer before it loads the holdings, and
 * OnStart reads the capacity from the level table. Worker slots are a separate set of locks that
 * are not saved.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The level's central depot. HUB workers bring it what they gather, the player empties it unit by unit while
/// standing in its zone, kinds taking turns. Its capacity follows its level table; it also keeps the waiting
/// slots of rescued workers whose house is still dead. Holdings are saved per currency in the level file.
/// </summary>
public sealed class HUB : SingletonMB<HUB>, ICollectCurrency, ITriggerHandler, IResourceHub
{
    public delegate void OnCurrencyCollected();

    public const string c_SaveKey = "HubCurrencyHolded";
    public const string c_UpgradeRV = "level_mfzs";

    /// <summary>Raised each time the player takes a unit.</summary>
    public event OnCurrencyCollected? onCurrencyCollected;

    /// <summary>Counts only until the level table sets it at start.</summary>
    [Serialized] private int m_StorageCapacity = 50;
    [Serialized] private LevelUpgradeData? m_UpgradeData;
    /// <summary>Waiting slots, in order of preference.</summary>
    [Serialized] private List<Transform> m_WorkerTargets = new();
    [Serialized] private Template? m_UpgradeTextEffect;
    [Serialized] private Template? m_UpgradeUIPrefab;
    /// <summary>Placements indexed by the number of rows the panel shows (0 = none).</summary>
    [Serialized] private Vector3[] m_UpgradeUILocalPos = Array.Empty<Vector3>();
    [Serialized] private Vector2[] m_UpgradeUIOffsets = Array.Empty<Vector2>();
    [Serialized] private Sprite? m_HubEmptyBackGround;
    [Serialized] private Sprite? m_HubNotEmptyBackGround;
    [Serialized] private WorldHUBCurrencyUI? m_CurrencyUI;
    [Serialized] private Vector3[] m_CurrencyUILocalPos = Array.Empty<Vector3>();
    [Serialized] private Vector2[] m_CurrencyUIOffsets = Array.Empty<Vector2>();
    [Serialized] private HUBCountUI? m_UI;
    [Serialized] private string[] m_UpgradeText = Array.Empty<string>();
    /// <summary>Kinds per panel row; keep it equal to the panel's own row length.</summary>
    [Serialized] private int m_CurrencyPerLine = 3;

    private SaveManager? m_SaveManager;
    /// <summary>
    /// Index into m_CurrenciesHolded of the kind the next pick takes from.
    /// </summary>
    private int m_CurrCurrencyReturned;
    /// <summary>
    /// Sum of the entries' amounts, kept beside them: change both together, or the capacity checks
    /// and the counter drift from what can be picked.
    /// </summary>
    private int m_TotalCurrencyAmountHolded;
    private List<CurrencyInfo> m_CurrenciesHolded = new();
    private UpgradeOffer? m_Offer;
    /// <summary>
    /// Parallel to m_WorkerTargets: same index, true while a worker holds the slot.
    /// </summary>
    private readonly List<bool> m_WorkerTargetLocks = new();

    /// <summary>
    /// One held kind and its amount. PickCurrency removes the entry when the amount reaches zero,
    /// so later entries move down one index.
    /// </summary>
    public sealed class CurrencyInfo
    {
        public CurrencyData m_Data;
        public int m_Amount;

        public CurrencyInfo(CurrencyData _Data, int _Amount)
        {
            m_Data = _Data;
            m_Amount = _Amount;
        }

        /// <summary>
        /// The panel finds its row by the currency's name. An amount of zero switches the row off.
        /// </summary>
        public void UpdateUI(WorldCurrencyUI? _UI)
        {
            if (_UI == null) return;
            _UI.EnableCurrency(m_Data.Name, m_Amount != 0);
            _UI.SetCurrency(m_Data.Name, m_Amount);
        }
    }

    public int StorageCapacity => m_StorageCapacity;
    public int TotalCurrencyAmount => m_TotalCurrencyAmountHolded;
    public int NextPickIndex => m_CurrCurrencyReturned;
    public IReadOnlyList<CurrencyInfo> CurrenciesHolded => m_CurrenciesHolded;
    public WorldUpgradeUI? UpgradeUI => m_Offer?.Button;
    public HUBCountUI? CountUI => m_UI;
    public WorldHUBCurrencyUI? CurrencyUI => m_CurrencyUI;
    public LevelUpgradeData? UpgradeData => m_UpgradeData;
    /// <summary>The placement index the panel and the button use now.</summary>
    public int UIRowCount { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SaveManager = SaveManager.Instance;
        m_CurrenciesHolded = new List<CurrencyInfo>();

        m_Offer = new UpgradeOffer(this, m_UpgradeData, c_UpgradeRV)
        {
            Refresh = RefreshUpgrade,
            TextEffect = m_UpgradeTextEffect,
            Texts = m_UpgradeText,
        };
        // The button has to exist before LoadCurrency, whose final SetUIPos places it.
        m_Offer.Create(m_UpgradeUIPrefab);
        if (m_CurrencyUI.IsAlive())
        {
            m_CurrencyUI!.Transform.LocalPosition = Vector3.Zero;
            m_CurrencyUI.Transform.LocalRotation = Quaternion.Identity;
        }

        m_WorkerTargetLocks.Clear();
        for (int i = 0; i < m_WorkerTargets.Count; i++) m_WorkerTargetLocks.Add(false);

        LoadCurrency();
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_Offer?.Start();
        RefreshUpgrade();
    }

    public Vector3 GetHubPosition() => Transform.Position;

    // ---------- holdings ----------

    private static string SaveKeyOf(CurrencyData _Data) => c_SaveKey + "_" + _Data.m_SaveKey;

    /// <summary>
    /// Stores the absolute amount of one kind, not a change, under a key made of the hub's prefix
    /// and the currency's own key, for this object.
    /// </summary>
    public void SaveCurrency(CurrencyData _Data, int _Amount) =>
        m_SaveManager?.SaveObjectCurrencyQuantity(SaveKeyOf(_Data), GameObject, _Amount);

    /// <summary>
    /// Adds an entry without looking for an existing one and leaves the total alone: callers check
    /// for a duplicate and raise the total themselves.
    /// </summary>
    public void RegisterCurrency(CurrencyData _Data, int _Amount)
    {
        m_CurrenciesHolded.Add(new CurrencyInfo(_Data, _Amount));
        m_CurrencyUI.OrNull()?.RegisterCurrency(_Data);
    }

    /// <summary>
    /// Compares by reference, so the same data object has to be passed as was registered. Null
    /// finds nothing.
    /// </summary>
    public CurrencyInfo? GetCurrencyInfo(CurrencyData? _Data)
    {
        foreach (var info in m_CurrenciesHolded)
            if (ReferenceEquals(info.m_Data, _Data)) return info;
        return null;
    }

    /// <summary>
    /// Adds to the list and the total without clearing either, so it must run once on a fresh hub.
    /// Only currencies listed by the level are restored, and their order there becomes the picking
    /// order.
    /// </summary>
    public void LoadCurrency()
    {
        var level = Level.Instance;
        if (level != null && m_SaveManager != null)
        {
            foreach (var data in level.m_LevelCurrencies)
            {
                if (data == null) continue;
                int q = m_SaveManager.GetObjectCurrencyQuantity(SaveKeyOf(data), GameObject);
                // A kind emptied earlier was saved as 0 and gets no entry, so it takes no place on
                // the panel.
                if (q <= 0) continue;
                RegisterCurrency(data, q);
                m_TotalCurrencyAmountHolded += q;
                GetCurrencyInfo(data)!.UpdateUI(m_CurrencyUI.OrNull());
            }
        }
        ShowCount();
        if (m_CurrenciesHolded.Count >= 2) m_UI?.SetBackGroundSprite(m_HubNotEmptyBackGround);
        SetUIPos();
    }

    public void SetUIPos()
    {
        int kinds = m_CurrenciesHolded.Count;
        // Full rows, rounded up: with 3 kinds per row, 3 kinds give 1 row and 4 give 2. The lower
        // bound of 1 prevents a division by zero.
        int rows = kinds == 0 ? 0 : (int)MathF.Floor((kinds - 1) / (float)Math.Max(1, m_CurrencyPerLine)) + 1;
        UIRowCount = rows;
        // A row count without an entry in both arrays leaves the earlier placement. The arrays
        // need one entry more than the largest row count, as index 0 stands for no rows.
        if (m_CurrencyUI.IsAlive() && rows < m_CurrencyUILocalPos.Length && rows < m_CurrencyUIOffsets.Length)
            m_CurrencyUI!.Init(m_CurrencyUILocalPos[rows], m_CurrencyUIOffsets[rows]);
        if (UpgradeUI is { } button && rows < m_UpgradeUILocalPos.Length && rows < m_UpgradeUIOffsets.Length)
            button.Init(m_UpgradeUILocalPos[rows], m_UpgradeUIOffsets[rows]);
    }

    public int GetCurrencyAmount(CurrencyData _Data) => GetCurrencyInfo(_Data)?.m_Amount ?? 0;

    private void ShowCount() => m_UI?.SetCount(m_TotalCurrencyAmountHolded, m_StorageCapacity);

    // ---------- workers ----------

    public bool CanGiveCurrency() => m_TotalCurrencyAmountHolded < m_StorageCapacity;

    /// <summary>
    /// True when the whole amount fits: with 48 of 50 held, 2 is accepted and 3 refused.
    /// GiveCurrency does not check this itself, so ask first.
    /// </summary>
    public bool CanGiveCurrency(int _Amount) => m_StorageCapacity >= m_TotalCurrencyAmountHolded + _Amount;

    public int GetStorageSpaceLeft() => m_StorageCapacity - m_TotalCurrencyAmountHolded;

    /// <summary>The object flies in carrying the whole amount; the amount counts against capacity at once.</summary>
    public void GiveCurrency(Currency _Currency, int _Amount)
    {
        var data = _Currency.m_CurrencyData;
        if (data == null)
        {
            World.Destroy(_Currency.GameObject);
            return;
        }
        // A kind already held grows in place; a new one gets an entry at the end of the list,
        // which can add a row and so needs a new placement.
        var info = GetCurrencyInfo(data);
        if (info != null) info.m_Amount += _Amount;
        else
        {
            RegisterCurrency(data, _Amount);
            SetUIPos();
        }
        _Currency.MoveTo(Transform.Position, OnCurrencyMoved);
        m_TotalCurrencyAmountHolded += _Amount;
        // The worker's load is already saved without these units: they are saved here at once, not on landing.
        SaveCurrency(data, GetCurrencyInfo(data)!.m_Amount);
    }

    public void OnCurrencyMoved(Currency _Currency)
    {
        // The units could be picked from the moment they were given, so the entry may already be
        // gone on landing. PickCurrency has then switched its row off.
        var info = GetCurrencyInfo(_Currency.m_CurrencyData);
        info?.UpdateUI(m_CurrencyUI.OrNull());
        ShowCount();
        if (m_CurrenciesHolded.Count >= 2) m_UI?.SetBackGroundSprite(m_HubNotEmptyBackGround);
        if (_Currency.IsAlive()) World.Destroy(_Currency.GameObject);
    }

    /// <summary>The first free slot in list order, or −1 (and the zero vector) when all are taken.</summary>
    public int LockWorkerTarget(out Vector3 _Position)
    {
        for (int i = 0; i < m_WorkerTargetLocks.Count; i++)
        {
            if (m_WorkerTargetLocks[i]) continue;
            m_WorkerTargetLocks[i] = true;
            // A slot whose target object is gone is still locked and sends the worker to the hub
            // itself.
            _Position = m_WorkerTargets[i].IsAlive() ? m_WorkerTargets[i].Position : Transform.Position;
            return i;
        }
        _Position = Vector3.Zero;
        return -1;
    }

    public void FreeWorkerTarget(int _Index)
    {
        // Out-of-range indices are ignored, so the −1 of a failed lock can be passed back without
        // a check.
        if (_Index >= 0 && _Index < m_WorkerTargetLocks.Count) m_WorkerTargetLocks[_Index] = false;
    }

    public bool IsWorkerTargetLocked(int _Index) => _Index >= 0 && _Index < m_WorkerTargetLocks.Count && m_WorkerTargetLocks[_Index];

    // ---------- ICollectCurrency ----------

    public bool HasCurrency() => m_TotalCurrencyAmountHolded > 0;

    /// <summary>
    /// Hands over one unit of the current kind as a new passive object, or null when there is
    /// nothing to give. Amount, save, panel and total are all updated before the event is raised,
    /// so listeners see the new state.
    /// </summary>
    public Currency? PickCurrency()
    {
        if (m_TotalCurrencyAmountHolded <= 0 || m_CurrenciesHolded.Count == 0) return null;
        if (m_CurrCurrencyReturned >= m_CurrenciesHolded.Count) m_CurrCurrencyReturned = 0;
        var info = m_CurrenciesHolded[m_CurrCurrencyReturned];
        // Units still in flight are counted but their entry may be empty yet: nothing to hand over from it now.
        if (info.m_Amount <= 0) return null;
        var template = info.m_Data.m_Prefab;
        if (template == null) return null;

        info.m_Amount--;
        var copy = World.Instantiate(template, Transform.Position, Quaternion.Identity).GetComponent<Currency>();
        copy?.SetPassive();
        SaveCurrency(info.m_Data, info.m_Amount);
        info.UpdateUI(m_CurrencyUI.OrNull());
        m_TotalCurrencyAmountHolded--;

        if (info.m_Amount == 0)
        {
            // The row was already switched off by UpdateUI; with one kind less the panel may need
            // fewer rows.
            m_CurrenciesHolded.RemoveAt(m_CurrCurrencyReturned);
            SetUIPos();
        }
        // The sprite depends on the number of kinds, not of units: the "empty" one also shows
        // while a single kind is held, the other from two kinds on.
        if (m_CurrenciesHolded.Count <= 1) m_UI?.SetBackGroundSprite(m_HubEmptyBackGround);
        // Wraps at the end of the list: with three kinds, index 2 is followed by 0. The check
        // avoids a remainder by zero once the last kind is gone.
        if (m_CurrenciesHolded.Count > 0) m_CurrCurrencyReturned = (m_CurrCurrencyReturned + 1) % m_CurrenciesHolded.Count;
        ShowCount();
        onCurrencyCollected?.Invoke();
        return copy;
    }

    // ---------- levels ----------

    public void RefreshUpgrade()
    {
        // Without a table or steps the serialized capacity stays in force.
        if (m_UpgradeData == null || m_UpgradeData.m_Steps.Count == 0) return;
        m_Offer?.RedrawButton();
        // Halves round to the even neighbour: 62.5 gives 62 and 63.5 gives 64.
        m_StorageCapacity = (int)MathF.Round(m_UpgradeData.GetValue(LevelUpgrade.HUB_CAPACITY, GameObject), MidpointRounding.ToEven);
        ShowCount();
    }

    public void OnUpgradeButton() => m_Offer?.OnButton();

    public void Upgrade() => m_Offer?.Upgrade();

    public void OnRewardGranted() => Upgrade();

    public void OnRVFailed() { }

    /// <summary>
    /// Without an offer the sequence is empty rather than null, so callers can run it either way.
    /// </summary>
    public IEnumerator<Wait> PlayUpgradeEffect() => m_Offer?.FloatTexts() ?? Enumerable.Empty<Wait>().GetEnumerator();

    // ---------- zone ----------

    public bool IsActive(int _Index) => GameObject.ActiveInHierarchy;

    /// <summary>
    /// The zone index is ignored: each zone that reports here shows and hides the same offer.
    /// </summary>
    public void OnEnter(int _Index) => m_Offer?.ShowIfUseful();

    public void OnExit(int _Index) => m_Offer?.Hide();
}
