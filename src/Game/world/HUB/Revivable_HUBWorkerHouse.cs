/*
 * Runs the zone of a worker's house, from closed price to resource choice and capacity levels. The
 * base class decides from the save or a payment whether the house is repaired; RefreshState and
 * Validate then set the price, the layer and the worker from that flag. OnEnter and OnExit show
 * what fits the moment: an info bubble while the worker is not saved, the chooser and upgrade
 * button once the house is repaired. A choice arrives through AffectationChosen, which passes it
 * to the worker and saves it. Level purchases go through the shared UpgradeOffer, which calls back
 * into OnCurrencyChanged to redraw the button and push the capacity to the worker.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The house of a HUB worker. It can be paid once its worker is rescued; once repaired the player picks the
/// resource the worker gathers (saved under "HUBWorkerHouse_Affectation") and buys levels that raise how much
/// the worker carries per trip.
/// </summary>
public class Revivable_HUBWorkerHouse : Revivable_Repairable, ITrigger
{
    public delegate void OnWorkerAffectation();

    /// <summary>
    /// The state stored under this key is an index into m_WorkerCurrencies, so reordering that list
    /// changes what existing saves mean.
    /// </summary>
    public const string c_AffectationSaveKey = "HUBWorkerHouse_Affectation";
    public const string c_UpgradeRV = "level_mfzs";
    public const string c_BoughtPopUpTrigger = "BoughtHUBWorkerHouse";
    public const string c_UpgradeButtonLog = "=======================>>>>>>>>>>>>>>>>>>>";

    /// <summary>Raised after the player has chosen a resource.</summary>
    public event OnWorkerAffectation? onWorkerAffectation;

    [Serialized] protected HUB_Worker? m_Worker;
    [Serialized] protected Transform? m_SpawnPoint;
    [Serialized] protected Template? m_AffectationUIPrefab;
    [Serialized] protected Template? m_UpgradeUIPrefab;
    [Serialized] protected Template? m_InfoUIPrefab;
    [Serialized] protected string m_InfoUIText = "";
    /// <summary>
    /// Without it, or with no steps in it, RefreshUpgrade returns early: the worker gets no
    /// capacity from this house and the button is not redrawn.
    /// </summary>
    [Serialized] protected LevelUpgradeData? m_UpgradeData;
    [Serialized] protected Template? m_UpgradeTextEffect;
    /// <summary>Every resource the worker may gather, in the order the saved index refers to.</summary>
    [Serialized] protected List<CurrencyData> m_WorkerCurrencies = new();
    [Serialized] protected Vector3 m_AffectationUILocalPos;
    [Serialized] protected Vector2 m_AffectationUIOffsets;
    [Serialized] protected Vector3 m_UpgradeUILocalPos;
    [Serialized] protected Vector2 m_UpgradeUIOffsets;
    [Serialized] protected Vector3 m_InfoUILocalPos;
    [Serialized] protected Vector2 m_InfoUIOffsets;
    [Serialized] protected string[] m_UpgradeText = Array.Empty<string>();

    protected IAPManager? m_IAPManager;
    protected GrindableManager? m_GrindableManager;
    protected UpgradeOffer? m_Offer;
    protected AffectationUI? m_AffectationUI;
    protected WorldBuildingInfoBuble? m_InfoUI;
    protected int m_DefaultLayer;
    protected int m_NeedCurrencyLayer;
    protected int m_TriggerLayer;
    /// <summary>
    /// Null until the first Refresh, then one list that is cleared and refilled, so a reference
    /// handed out earlier sees its content change.
    /// </summary>
    protected List<CurrencyData>? m_AffectationCurrencies;
    /// <summary>
    /// Position in the full m_WorkerCurrencies, −1 for no choice; SelectedAffectation is the
    /// position of the same resource in the filtered list, and the two can differ.
    /// </summary>
    protected int m_CurrencyIndex = -1;

    public HUB_Worker? Worker => m_Worker.OrNull();
    public Transform? SpawnPoint => m_SpawnPoint;
    public WorldUpgradeUI? UpgradeUI => m_Offer?.Button;
    public AffectationUI? AffectationUI => m_AffectationUI.OrNull();
    public WorldBuildingInfoBuble? InfoUI => m_InfoUI.OrNull();
    public LevelUpgradeData? UpgradeData => m_UpgradeData;
    public int CurrencyIndex => m_CurrencyIndex;
    public IReadOnlyList<CurrencyData> WorkerCurrencies => m_WorkerCurrencies;
    /// <summary>What the chooser offers now: the resources with a reachable node.</summary>
    public IReadOnlyList<CurrencyData> AffectationCurrencies => m_AffectationCurrencies ?? (IReadOnlyList<CurrencyData>)Array.Empty<CurrencyData>();
    /// <summary>The chooser's selected entry, −1 for none.</summary>
    public int SelectedAffectation { get; private set; } = -1;
    /// <summary>The player stands in the zone of the repaired house and sees the chooser.</summary>
    public bool IsChooserShown { get; private set; }
    public bool IsInfoShown { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IAPManager = IAPManager.Instance;
        m_GrindableManager = GrindableManager.Instance;
        m_DefaultLayer = Layers.IndexOf("Default");
        m_NeedCurrencyLayer = Layers.IndexOf("NeedCurrency");
        m_TriggerLayer = Layers.IndexOf("Trigger");
        m_AffectationUI = CreateWidget<AffectationUI>(m_AffectationUIPrefab, m_AffectationUILocalPos, m_AffectationUIOffsets);
        m_InfoUI = CreateWidget<WorldBuildingInfoBuble>(m_InfoUIPrefab, m_InfoUILocalPos, m_InfoUIOffsets);
        // Both widgets start hidden by themselves; a fade-out here would flash them at load.
        m_InfoUI?.SetText(m_InfoUIText);
        // Needs m_UpgradeData, and its Refresh callback leads to RefreshUpgrade, which does
        // nothing until the house is repaired.
        m_Offer = new UpgradeOffer(this, m_UpgradeData, c_UpgradeRV)
        {
            Refresh = OnCurrencyChanged,
            RefreshesOnAnyCurrency = true,
            // Only what the ad manager announces counts, from its first announcement on.
            ReadsAvailabilityAtStart = false,
            ButtonLogLine = c_UpgradeButtonLog,
            TextEffect = m_UpgradeTextEffect,
            Texts = m_UpgradeText,
        };
        var button = m_Offer.Create(m_UpgradeUIPrefab);
        button?.Init(m_UpgradeUILocalPos, m_UpgradeUIOffsets);
        button?.Hide(true);
        // The price stays closed until RefreshState or OnWorkerRevived finds both the house and
        // its worker revived.
        m_NeedCurrency?.SetEnabled(false);
        GameObject.Layer = m_DefaultLayer;
        // Covers a worker revived after the house; when the house comes second, its own revival
        // runs RefreshState, which checks the worker.
        Listen(Worker, w => w.onRevived += OnWorkerRevived, w => w.onRevived -= OnWorkerRevived);
    }

    /// <summary>
    /// Gives null when the template is unset or lacks the component, so callers must accept a
    /// missing widget. The widget becomes a child of the house and is reset to its origin before
    /// Init places it.
    /// </summary>
    private T? CreateWidget<T>(Template? _Prefab, Vector3 _LocalPos, Vector2 _Offsets) where T : FollowCamera
    {
        if (_Prefab == null) return null;
        var widget = World.Instantiate(_Prefab, Vector3.Zero, Quaternion.Identity, Transform).GetComponent<T>();
        if (widget == null) return null;
        widget.Transform.LocalPosition = Vector3.Zero;
        widget.Transform.LocalRotation = Quaternion.Identity;
        widget.Init(_LocalPos, _Offsets);
        return widget;
    }

    protected override void OnStart()
    {
        base.OnStart();
        m_Offer?.Start();
    }

    public Vector3 GetWorkerTarget() => m_SpawnPoint.IsAlive() ? m_SpawnPoint!.Position : Transform.Position;

    /// <summary>
    /// The upper bound also rejects a saved index left over from a longer resource list, so callers
    /// may index m_WorkerCurrencies once this is true.
    /// </summary>
    public bool WorkerHasAffectation() => m_CurrencyIndex >= 0 && m_CurrencyIndex <= m_WorkerCurrencies.Count - 1;

    /// <summary>
    /// A missing worker counts as not saved, which makes the zone show the info bubble.
    /// </summary>
    private bool WorkerSaved => Worker?.m_IsSaved ?? false;

    /// <summary>
    /// Neither argument is read: the price opens or closes on the house's own revival alone, and a
    /// repaired house ignores the event.
    /// </summary>
    public void OnWorkerRevived(bool _Revive, bool _Immediate)
    {
        if (m_IsRepaired) return;
        bool payable = m_IsRevived;
        m_NeedCurrency?.SetEnabled(payable);
        GameObject.Layer = payable ? m_NeedCurrencyLayer : m_DefaultLayer;
    }

    public override void RefreshState()
    {
        // Must come first, since it sets m_IsRepaired from the save and every branch below depends
        // on it.
        base.RefreshState();
        if (m_IsRepaired)
        {
            OnCurrencyChanged();
            // An absent state reads 0, so a house repaired from the start, which never went
            // through Validate, gives its worker the first resource.
            m_CurrencyIndex = m_SaveManager?.GetObjectState(c_AffectationSaveKey, GameObject) ?? 0;
            if (WorkerHasAffectation()) Worker?.SetAffectation(m_WorkerCurrencies[m_CurrencyIndex]);
            GameObject.Layer = m_TriggerLayer;
        }
        else if (m_IsRevived && Worker is { } worker && worker.IsRevived())
        {
            m_NeedCurrency?.SetEnabled(true);
            GameObject.Layer = m_NeedCurrencyLayer;
        }
        else
        {
            // The base opens the price on the house's revival alone; this closes it again while
            // the worker is not revived.
            m_NeedCurrency?.SetEnabled(false);
            GameObject.Layer = m_TriggerLayer;
        }
    }

    public override void Validate()
    {
        // Sets m_IsRepaired, without which OnCurrencyChanged and OnEnter below would skip the
        // upgrade and the chooser. It also raises onRepaired, so listeners run before the index
        // and layer change here.
        base.Validate();
        m_CurrencyIndex = -1;
        // Written explicitly because an absent state would read 0 at the next load and pass for a
        // choice of the first resource.
        m_SaveManager?.SetObjectState(c_AffectationSaveKey, GameObject, m_CurrencyIndex);
        GameObject.Layer = m_TriggerLayer;
        m_UpgradeData?.Unlock(GameObject);
        OnCurrencyChanged();
        // Opens the chooser at once if the worker is saved, without waiting for a new entry into
        // the zone.
        OnEnter();
        m_IAPManager?.SetPendingIAPPopUp(c_BoughtPopUpTrigger);
    }

    /// <summary>Rebuilds the chooser's list: only resources a worker can reach now.</summary>
    public void Refresh()
    {
        if (m_AffectationCurrencies == null) m_AffectationCurrencies = new List<CurrencyData>();
        else m_AffectationCurrencies.Clear();
        foreach (var data in m_WorkerCurrencies)
            if (data != null && m_GrindableManager.IsAlive() && m_GrindableManager!.IsGrindableAvailable(data))
                m_AffectationCurrencies.Add(data);
        // With resources A, B, C, a saved index of 2 and A unreachable, the list is B, C and the
        // selection is 1. If C itself is unreachable the selection is −1, while m_CurrencyIndex
        // keeps the choice.
        SelectedAffectation = WorkerHasAffectation() ? m_AffectationCurrencies.IndexOf(m_WorkerCurrencies[m_CurrencyIndex]) : -1;
        var chooser = m_AffectationUI.OrNull();
        if (chooser == null) return;
        chooser.Clear();
        chooser.Init(this, m_AffectationCurrencies, SelectedAffectation);
    }

    /// <summary>A chooser button: the index is into <see cref="AffectationCurrencies"/>.</summary>
    public void AffectationChosen(int _Index)
    {
        if (m_AffectationCurrencies == null || _Index < 0 || _Index >= m_AffectationCurrencies.Count) return;
        var data = m_AffectationCurrencies[_Index];
        Worker?.SetNewAffectation(data);
        // Converts the filtered position back to the full list before saving: button 1 of B, C is
        // C, saved as 2.
        m_CurrencyIndex = m_WorkerCurrencies.IndexOf(data);
        m_SaveManager?.SetObjectState(c_AffectationSaveKey, GameObject, m_CurrencyIndex);
        SelectedAffectation = _Index;
        onWorkerAffectation?.Invoke();
    }

    // ---------- levels ----------

    private bool HasLevels => m_UpgradeData != null && m_UpgradeData.m_Steps.Count > 0;

    public void RefreshUpgrade(bool _IsRVAvailable)
    {
        if (!m_IsRepaired || !HasLevels) return;
        var data = m_UpgradeData!;
        // Halves round to the even neighbour: 12.5 gives 12, 13.5 gives 14.
        int capacity = (int)MathF.Round(data.GetValue(LevelUpgrade.HUB_WORKER_CAPACITY, GameObject), MidpointRounding.ToEven);
        Worker?.SetWorkerCapacity(capacity);
        var ui = UpgradeUI;
        // The capacity is already passed on above, so a worker at the top level still gets it;
        // only the next price is skipped, as there is no button to fill.
        if (data.IsMax(GameObject)) ui?.Hide(true);
        else if (ui != null)
        {
            var need = data.GetNextNeed(GameObject);
            ui.RefreshUpgrade(data.GetLevel(GameObject) + 1, need.m_Data?.m_Icon, need.m_Amount, data.CanUpgrade(GameObject),
                _IsRVAvailable, c_UpgradeRV);
        }
    }

    /// <summary>Redraws with the last availability the ad manager announced.</summary>
    public void OnCurrencyChanged() => RefreshUpgrade(m_Offer?.IsRVAvailable ?? false);

    public void OnUpgradeButton() => m_Offer?.OnButton();

    public void Upgrade() => m_Offer?.Upgrade();

    public void OnRewardGranted() => Upgrade();

    public void OnRVFailed() { }

    public IEnumerator<Wait> PlayUpgradeEffect() => m_Offer?.FloatTexts() ?? Enumerable.Empty<Wait>().GetEnumerator();

    // ---------- ITrigger ----------

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public bool IsSafeZone() => false;

    public void OnStopInside() { }

    public void OnEnter()
    {
        // Runs before the checks, so the chooser's list reflects the nodes reachable at this
        // entry.
        Refresh();
        if (!WorkerSaved)
        {
            IsInfoShown = true;
            m_InfoUI.OrNull()?.Show();
            return;
        }
        // A saved worker with an unpaid house gets neither bubble nor chooser.
        if (!m_IsRepaired) return;
        IsChooserShown = true;
        m_AffectationUI.OrNull()?.Show();
        m_Offer?.ShowIfUseful();
    }

    public void OnExit()
    {
        if (!WorkerSaved)
        {
            IsInfoShown = false;
            m_InfoUI.OrNull()?.Hide();
            return;
        }
        IsChooserShown = false;
        m_AffectationUI.OrNull()?.Hide();
        // At the top level RefreshUpgrade has already hidden the button.
        if (HasLevels && !m_UpgradeData!.IsMax(GameObject)) m_Offer?.Hide();
    }
}
