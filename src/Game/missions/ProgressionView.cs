/*
 * Turns calls from the gameplay systems into texts, sprites, positions and active flags on the
 * HUD's widgets. OnCreate hides the parts that are not needed yet, binds the taps and listens for
 * phase and zoom changes; entering the GAME phase then picks the old or the new bag layout.
 * Currencies and bonuses take the same path: registering creates a line and files it by key, later
 * pushes find it by that key, and a placing step computes the rows. Animations are sequences whose
 * handles are kept, so that a replay can stop the run before it.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The in-game HUD: the stick, the currency lines, the bag counter or its full alert, the timed-bonus lines, the
/// saved-worker counter, the map, zoom, bag, shop and pack buttons, and the tutorial hints the missions switch.
/// Other parts push their values in; it keeps almost nothing of its own.
/// </summary>
public sealed class ProgressionView : View<ProgressionView>
{
    /// <summary>
    /// Passed to Jx.AD.OpenPlaque. The map's string is sent after c_MiniMapInterstitialDelay, the
    /// zoom's directly on the tap.
    /// </summary>
    public const string c_MiniMapInterstitial = "activity_fail";
    public const string c_ZoomInterstitial = "activity_win";
    public const float c_MiniMapInterstitialDelay = 1.25f;
    /// <summary>
    /// Preference key read by ChangeStarterPackButtonVisibleState; a missing entry counts as 0,
    /// which shows the pack. Renaming it would lose the flag already stored on devices.
    /// </summary>
    public const string startpacketGetedStr = "startpacketGeted";
    private const string c_InGameButtonTrigger = "InGameButton";

    [Serialized] public CustomPackages.VisualJoystick? m_Joystick;

    [Serialized] private GameObject? m_TutoShop;
    [Serialized] private GameObject? m_TutoMinimap;
    [Serialized] private GameObject? m_TutoZoom;
    [Serialized] private GameObject? m_LeftTutoSell;
    [Serialized] private GameObject? m_RightTutoSell;

    [Serialized] private RectTransform? m_BagCounterTr;
    [Serialized] private Text? m_BagCounter;
    [Serialized] private GameObject? m_OldBagGo;
    [Serialized] private GameObject? m_NewBagGo;
    [Serialized] private GameObject? m_BagFullAlertGo;
    /// <summary>
    /// Y of the currency container under the new bag system; the next field is its counterpart for
    /// the old one, where the bag counter is on screen as well.
    /// </summary>
    [Serialized] private float m_NormalCurrencyYOffset;
    [Serialized] private float m_BagCounterCurrencyYOffset;

    /// <summary>The money's line; the bag sets its count.</summary>
    [Serialized] public CurrencyLine? m_MoneyLine;
#pragma warning disable CS0169 // Authored in the layout; nothing pushes into them.
    [Serialized] private CurrencyLine? m_RVTicketsLine;
#pragma warning restore CS0169
    [Serialized] private Template? m_CurrencyLinePrefab;
    /// <summary>Where the currency lines stack, below the money line; the first line sits at its top.</summary>
    [Serialized] private RectTransform? m_CurrencyContainer;
    /// <summary>Distance between two stacked lines, in reference pixels (the engine has no layout group).</summary>
    [Serialized] private float m_CurrencyLineHeight = 70f;

    [Serialized] private Template? m_BonusLinePrefab;
    [Serialized] private RectTransform? m_BonusContainer;
    /// <summary>
    /// Distance between two bonus rows: at 90 the lines sit at Y 0, -90 and -180.
    /// </summary>
    [Serialized] private float m_BonusLineHeight = 90f;

    [Serialized] private GameObject? m_WorkerCountContainer;
    [Serialized] private RectTransform? m_WorkerCountTextTr;
    [Serialized] private Text? m_WorkerCountText;

    // The buttons' objects; their handlers are bound to the Button each carries.
#pragma warning disable CS0169
    [Serialized] private GameObject? m_ButtonContainer;
#pragma warning restore CS0169
    [Serialized] private GameObject? m_MiniMapButton;
    [Serialized] private GameObject? m_ZoomButton;
    [Serialized] private Image? m_ZoomButtonImage;
    [Serialized] private Sprite? m_ZoomPlusIcon;
    [Serialized] private Sprite? m_ZoomMinusIcon;
    [Serialized] private GameObject? m_FreeItemAvailable;
    [Serialized] private GameObject? m_ShopButton;
    [Serialized] private GameObject? m_RVTicketShopButton;
    [Serialized] private Image? m_NoAdsPackImg;
    [Serialized] private GameObject? m_NoAdsButton;
    [Serialized] private GameObject? m_StarterPackContainer;
    [Serialized] private GameObject? m_StarterPackButton;
    [Serialized] private Image? m_StarterPackImg;
    [Serialized] private GameObject? m_VIPPackContainer;
    [Serialized] private GameObject? m_VIPPackButton;
    [Serialized] private GameObject? m_BagButton;

    /// <summary>
    /// Resting colour of both the bag counter and the worker counter. m_AlertColor serves the bag
    /// alone, as the worker pulse is given its colour by the caller.
    /// </summary>
    [Serialized] private Color m_BaseColor = Color.White;
    [Serialized] private Color m_AlertColor = Color.Red;
    /// <summary>
    /// Seconds of one bag or worker pulse. Zero or less completes the pulse in a single step
    /// instead of dividing by zero.
    /// </summary>
    [Serialized] private float m_AlertDuration = 0.5f;
    [Serialized] private float m_AlertScaleFactor = 1.3f;
    [Serialized] private AnimationCurve? m_AlertCurve;

    /// <summary>
    /// A struct, so TryGetValue hands out a copy: a changed entry has to be stored back in the
    /// table, as SetCurrency does.
    /// </summary>
    private struct CurrencyEntry
    {
        public CurrencyData? m_Data;
        public CurrencyLine? m_Line;
        public int m_Count;
    }

    private struct BonusEntry
    {
        public RVBonusData m_Data;
        public BonusLine? m_Line;
    }

    /// <summary>
    /// The worker text's scale as laid out, read once in OnCreate. The pulse multiplies it and
    /// returns to it, so a layout scale other than 1 survives.
    /// </summary>
    private Vector3 m_WorkerCountTextTrScale = Vector3.One;
    private Dictionary<string, CurrencyEntry>? m_Currencies;
    private Dictionary<string, BonusEntry>? m_Bonuses;
    // Registration order: the shown lines stack in it.
    private readonly List<CurrencyLine> m_LineOrder = new();
    /// <summary>
    /// Each line's position as instantiated, before any stacking. Rows are computed from it and not
    /// from the current position, so placing the lines repeatedly cannot make them drift.
    /// </summary>
    private readonly Dictionary<CurrencyLine, Vector2> m_LineBasePositions = new();
    private readonly List<BonusLine> m_BonusOrder = new();
    private MainCamera? m_MainCamera;
    private IAPManager? m_IAPManager;
    private SequenceHandle? m_WorkerPulse;
    private SequenceHandle? m_BagFullAnimation;
    private SequenceHandle? plaqueCor;
    private readonly Wait mywait0 = Wait.Seconds(c_MiniMapInterstitialDelay);
    private string m_BagCounterValue = "";
    private string m_WorkerCount = "";

    /// <summary>Registered currency names and the amounts their lines show; null before the first registration.</summary>
    public IReadOnlyDictionary<string, int>? Currencies => m_Currencies?.ToDictionary(static e => e.Key, static e => e.Value.m_Count);

    public string BagCounter => m_BagCounterValue;
    public string WorkerCount => m_WorkerCount;
    /// <summary>
    /// Follows SetBagFullAlert even when no alert object is assigned, and keeps its value under the
    /// old bag system, where that call returns early.
    /// </summary>
    public bool IsBagFullAlertShown { get; private set; }
    public bool IsWorkerCounterShown { get; private set; }
    /// <summary>
    /// A handle can outlive its run, because disabling the HUD stops the sequences without clearing
    /// this field; hence the test of IsRunning and not just of null.
    /// </summary>
    public bool IsBagFullPulsing => m_BagFullAnimation is { IsRunning: true };
    public bool IsWorkerPulsing => m_WorkerPulse is { IsRunning: true };
    public bool IsInterstitialPending => plaqueCor is { IsRunning: true };
    public IReadOnlyList<BonusLine> BonusLines => m_BonusOrder;

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        base.OnCreate();
        m_MainCamera = MainCamera.Instance;
        m_IAPManager = IAPManager.Instance;
        // While the HUD shows, the world's panels give way to it.
        if (GameObject.GetComponent<WorldLabelDeclutter>() == null) GameObject.AddComponent<WorldLabelDeclutter>();
        if (m_WorkerCountTextTr != null) m_WorkerCountTextTrScale = m_WorkerCountTextTr.Transform.LocalScale;

        // Hidden until EnableMiniMapButton shows it. The two bag objects below wait for the GAME
        // phase, and the hints for their Enable calls.
        m_MiniMapButton?.SetActive(false);
        m_OldBagGo?.SetActive(false);
        m_NewBagGo?.SetActive(false);
        m_TutoZoom?.SetActive(false);
        m_LeftTutoSell?.SetActive(false);
        m_RightTutoSell?.SetActive(false);
        m_TutoShop?.SetActive(false);
        m_TutoMinimap?.SetActive(false);
        // The minus icon matches a zoom status of true, the state assumed until the camera reports
        // a change.
        if (m_ZoomButtonImage != null) m_ZoomButtonImage.Sprite = m_ZoomMinusIcon;

        Bind(m_MiniMapButton, OnMiniMapButton);
        Bind(m_ZoomButton, OnZoomButton);
        Bind(m_BagButton, OnBagButton);
        Bind(m_ShopButton, OnShopButton);
        Bind(m_RVTicketShopButton, OnShopButton);
        Bind(m_StarterPackButton, OnStarterPackButton);
        Bind(m_VIPPackButton, OnVIPPackButton);
        Bind(m_NoAdsButton, OnNoAdButton);

        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
        Listen(m_MainCamera, c => c.onZoomStatusChanged += OnZoomStatusChanged, c => c.onZoomStatusChanged -= OnZoomStatusChanged);
    }

    /// <summary>
    /// Does nothing when the object is unset or carries no Button. The handler is added to those
    /// already there, so binding the same one twice would run it twice per tap.
    /// </summary>
    private static void Bind(GameObject? _Button, Action _Handler)
    {
        var button = _Button?.GetComponent<Button>();
        if (button != null) button.OnClick += _Handler;
    }

    // The engine stops this object's sequences with it: the pending interstitial is dropped too.
    protected override void OnDisabled()
    {
        base.OnDisabled();
        plaqueCor = null;
    }

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        // Other phases change nothing, so the layout chosen on entering GAME stays in place
        // afterwards.
        if (_NewPhase != GamePhase.GAME) return;
        bool oldBag = DVR.ENABLE_OLD_BAG_SYSTEM;
        if (oldBag)
        {
            m_OldBagGo?.SetActive(true);
            m_BagCounterTr?.GameObject.SetActive(true);
        }
        else
        {
            m_NewBagGo?.SetActive(true);
            m_BagCounterTr?.GameObject.SetActive(false);
        }
        if (m_CurrencyContainer != null)
        {
            float y = oldBag ? m_BagCounterCurrencyYOffset : m_NormalCurrencyYOffset;
            // Y alone depends on the bag system; X stays as authored.
            m_CurrencyContainer.AnchoredPosition = new Vector2(m_CurrencyContainer.AnchoredPosition.X, y);
        }
    }

    // ---------- currencies ----------

    /// <summary>Creates the currency's line (with its icon) and files it under the asset's name; the first call creates the table.</summary>
    public void RegisterCurrency(CurrencyData? _Data)
    {
        if (_Data == null)
        {
            Log.Info("Currency Data Missing for register");
            return;
        }
        Register(_Data.Name, _Data, _Data.m_Icon);
    }

    /// <summary>A line with no icon, filed under the name.</summary>
    public void RegisterCurrency(string _CurrencyName) => Register(_CurrencyName, null, null);

    /// <summary>The named line shows the amount, and is shown only while the amount is above 0.</summary>
    public void SetCurrency(string _Name, int _Value)
    {
        // Registration must come first: an unknown name is logged and its amount dropped, not kept
        // for a later registration.
        if (m_Currencies == null || !m_Currencies.TryGetValue(_Name, out var entry))
        {
            Log.Error("[ProgressionView] SetCurrency for an unregistered currency : " + _Name);
            return;
        }
        entry.m_Count = _Value;
        // The entry is a copy, so without this store the new count would be lost. It is stored
        // before the line is checked, which keeps Currencies and IsCurrencyShown correct even when
        // the currency has no line.
        m_Currencies[_Name] = entry;
        var line = entry.m_Line;
        if (!line.IsAlive()) return;
        line!.SetCount(_Value);
        bool show = _Value > 0;
        // Rows move only when a line appears or disappears. Going from 5 to 8 changes just the
        // number, while going from 8 to 0 hides the line and lets the ones below move up.
        if (line.GameObject.ActiveSelf == show) return;
        line.GameObject.SetActive(show);
        PlaceLines();
    }

    /// <summary>The line filed under a currency asset's name, or null when it has none.</summary>
    public CurrencyLine? GetCurrencyLine(string _Name) =>
        m_Currencies != null && m_Currencies.TryGetValue(_Name, out var entry) && entry.m_Line.IsAlive() ? entry.m_Line : null;

    /// <summary>
    /// Answers from the stored amount, not from the line object, so it can be true for a currency
    /// that has no line.
    /// </summary>
    public bool IsCurrencyShown(string _Name) => m_Currencies != null && m_Currencies.TryGetValue(_Name, out var entry) && entry.m_Count > 0;

    /// <summary>
    /// Shared by both RegisterCurrency overloads. The entry is filed even if no line could be made,
    /// so that later SetCurrency calls still find the name and keep its count.
    /// </summary>
    private void Register(string _Name, CurrencyData? _Data, Sprite? _Icon)
    {
        m_Currencies ??= new Dictionary<string, CurrencyEntry>(StringComparer.Ordinal);
        if (m_Currencies.ContainsKey(_Name))
        {
            // A second line for one name would stack a duplicate row that nothing updates.
            Log.Warning("[ProgressionView] RegisterCurrency twice for : " + _Name);
            return;
        }
        var entry = new CurrencyEntry { m_Data = _Data };
        if (m_CurrencyLinePrefab != null)
        {
            // Without a container the line is parented to the HUD itself.
            var go = World.Instantiate(m_CurrencyLinePrefab, m_CurrencyContainer != null ? m_CurrencyContainer.Transform : Transform);
            var line = go.GetComponent<CurrencyLine>();
            if (line == null)
            {
                Log.Error("[ProgressionView] The currency line template has no CurrencyLine : " + _Name);
                // The instance is useless without its component; it is removed at once and the
                // entry keeps a null line.
                World.DestroyNow(go);
            }
            else
            {
                // Widgets builds the line's reported name from this, for example "Currency_"
                // followed by the currency's name.
                go.Name = _Name;
                if (_Icon != null) line.SetIcon(_Icon);
                line.SetCount(0);
                // Starts hidden because its count is 0. A hidden line takes no row, so PlaceLines
                // can wait until SetCurrency first shows it.
                go.SetActive(false);
                entry.m_Line = line;
                m_LineOrder.Add(line);
                m_LineBasePositions[line] = go.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
            }
        }
        m_Currencies[_Name] = entry;
    }

    // No layout group in the engine: the shown lines take consecutive rows, hidden ones leave no gap.
    private void PlaceLines()
    {
        int row = 0;
        foreach (var line in m_LineOrder)
        {
            // Skipped before the row counter moves, which is what closes the gap.
            if (!line.IsAlive() || !line.GameObject.ActiveSelf) continue;
            var rect = line.GetComponent<RectTransform>();
            if (rect != null)
            {
                var basePosition = m_LineBasePositions[line];
                // With three lines based at Y 0, a height of 70 and the second one hidden, the
                // first sits at 0 and the third at -70.
                rect.AnchoredPosition = new Vector2(basePosition.X, basePosition.Y - row * m_CurrencyLineHeight);
            }
            row++;
        }
    }

    /// <summary>The HUD's widgets that may be on screen: each with its rect, and the backing that hides the world behind it, if any.</summary>
    public IEnumerable<(string Name, RectTransform Rect, RectTransform? Solid)> Widgets()
    {
        // Found by the child's name, so renaming that object in the layout silently drops the
        // money widget from the results. Active flags are not checked anywhere in this method; a
        // caller that needs visible widgets has to test them itself.
        if (Transform.Find("MoneyBacking")?.GameObject.GetComponent<RectTransform>() is { } money) yield return ("Money", money, money);
        if (Rect(m_WorkerCountContainer) is { } workers) yield return ("Workers", workers, workers);
        if (Rect(m_OldBagGo) is { } oldBag) yield return ("BagCounter", oldBag, oldBag);
        // The solid part is the child named "Backing" when it has a rect, otherwise the whole
        // line.
        foreach (var line in m_LineOrder)
            if (line.IsAlive() && Rect(line.GameObject) is { } r) yield return ("Currency_" + line.GameObject.Name, r, Rect(line.Transform.Find("Backing")?.GameObject) ?? r);
        foreach (var line in m_BonusOrder)
            if (line.IsAlive() && Rect(line.GameObject) is { } r) yield return ("Bonus_" + line.GameObject.Name, r, r);
        // Reported with a null solid rect, meaning no backing hides the world behind them. The
        // starter and VIP packs are measured by their containers, the objects that get switched on
        // and off.
        var buttons = new (string, GameObject?)[]
        {
            ("TicketShop", m_RVTicketShopButton), ("MiniMap", m_MiniMapButton), ("Zoom", m_ZoomButton), ("Shop", m_ShopButton),
            ("StarterPack", m_StarterPackContainer), ("NoAds", m_NoAdsButton), ("VIPPack", m_VIPPackContainer), ("Bag", m_BagButton),
        };
        foreach (var (name, go) in buttons)
            if (Rect(go) is { } r) yield return (name, r, null);
    }

    private static RectTransform? Rect(GameObject? _Go) => _Go != null ? _Go.GetComponent<RectTransform>() : null;

    public void SetMoney(int _Count) => m_MoneyLine?.SetCount(_Count);

    public void SetRVTicket(int _Count) { }

    public void RegisterMoney(CurrencyData? _Data) => m_MoneyLine?.SetIcon(_Data?.m_Icon);

    public void EnableCurrencyContainer(bool _Enable) => m_CurrencyContainer?.GameObject.SetActive(_Enable);

    /// <summary>
    /// Reads as a centred stick when none is assigned.
    /// </summary>
    public Vector2 GetJoystickPosition() => m_Joystick != null ? m_Joystick.m_Position : Vector2.Zero;

    // ---------- bag ----------

    public void SetBagCounter(int _Count, int _Capacity)
    {
        // The string is kept apart from the text widget, so BagCounter is right even without one.
        m_BagCounterValue = CurrencyStr.Format(_Count) + "/" + CurrencyStr.Format(_Capacity);
        if (m_BagCounter != null) m_BagCounter.Value = m_BagCounterValue;
    }

    public void SetBagFullAlert(bool _Enable)
    {
        // The alert belongs to the new bag system. PlayBagFullEffect has the opposite test, so a
        // caller can use both and just the one that fits takes effect.
        if (DVR.ENABLE_OLD_BAG_SYSTEM) return;
        IsBagFullAlertShown = _Enable;
        m_BagFullAlertGo?.SetActive(_Enable);
    }

    public void PlayBagFullEffect()
    {
        if (!DVR.ENABLE_OLD_BAG_SYSTEM) return;
        // Two runs at once would both write the counter's colour and scale, so the older one is
        // stopped and the pulse starts over.
        if (m_BagFullAnimation != null) StopSequence(m_BagFullAnimation);
        m_BagFullAnimation = StartSequence(BagFullAnimation());
    }

    private IEnumerator<Wait> BagFullAnimation()
    {
        float t = 0f;
        do
        {
            // Progress is a fraction of the duration: a 0.02 second frame at the default 0.5 adds
            // 0.04, about 25 frames in all. The last step may pass 1.
            t += m_AlertDuration > 0f ? Time.DeltaTime / m_AlertDuration : 1f;
            // Without a curve, t of 0.25 gives 0.5, 0.5 gives 1 and 1 gives 0. At 0.25 the counter
            // is therefore halfway to the alert colour and, with a factor of 1.3, scaled to 1.15.
            float c = Alert(t);
            if (m_BagCounter != null) m_BagCounter.Color = Color.Lerp(m_BaseColor, m_AlertColor, c);
            if (m_BagCounterTr != null) m_BagCounterTr.Transform.LocalScale = Vector3.One * MathX.Lerp(1f, m_AlertScaleFactor, c);
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        // An authored curve need not end at 0, so the resting scale is set explicitly.
        if (m_BagCounterTr != null) m_BagCounterTr.Transform.LocalScale = Vector3.One;
        m_BagFullAnimation = null;
    }

    /// <summary>An unauthored curve goes up to the alert look at mid-time and back.</summary>
    private float Alert(float _T) =>
        m_AlertCurve != null && m_AlertCurve.Length > 0 ? m_AlertCurve.Evaluate(_T) : 1f - MathF.Abs(2f * MathX.Clamp01(_T) - 1f);

    // ---------- workers ----------

    public void EnableWorkerCounter(bool _Enable)
    {
        IsWorkerCounterShown = _Enable;
        m_WorkerCountContainer?.SetActive(_Enable);
    }

    public void SetWorkerCount(int _Count, int _Total)
    {
        // Plain digits in the invariant culture, unlike the bag counter, which goes through
        // CurrencyStr.Format.
        m_WorkerCount = _Count.ToString(CultureInfo.InvariantCulture) + "/" + _Total.ToString(CultureInfo.InvariantCulture);
        if (m_WorkerCountText != null) m_WorkerCountText.Value = m_WorkerCount;
    }

    public void PlayWorkerPulse(Color _Color)
    {
        // A pulse asked for while the HUD is not visible is dropped, not queued.
        if (!IsVisible()) return;
        if (m_WorkerPulse != null) StopSequence(m_WorkerPulse);
        m_WorkerPulse = StartSequence(WorkerPulse(_Color));
    }

    private IEnumerator<Wait> WorkerPulse(Color _Color)
    {
        float t = 0f;
        do
        {
            t += m_AlertDuration > 0f ? Time.DeltaTime / m_AlertDuration : 1f;
            float c = Alert(t);
            if (m_WorkerCountText != null) m_WorkerCountText.Color = Color.Lerp(m_BaseColor, _Color, c);
            // Works from the saved layout scale, not the current one, so a pulse that interrupts
            // another does not grow from an already enlarged text.
            if (m_WorkerCountTextTr != null) m_WorkerCountTextTr.Transform.LocalScale = m_WorkerCountTextTrScale * MathX.Lerp(1f, m_AlertScaleFactor, c);
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        // Colour and scale are both put back here, whatever value the curve ends on.
        if (m_WorkerCountText != null) m_WorkerCountText.Color = m_BaseColor;
        if (m_WorkerCountTextTr != null) m_WorkerCountTextTr.Transform.LocalScale = m_WorkerCountTextTrScale;
        m_WorkerPulse = null;
    }

    // ---------- bonuses ----------

    public void RegisterBonus(RVBonusData _Data)
    {
        // Ordinal keys, so bonus keys match by exact characters, including case.
        m_Bonuses ??= new Dictionary<string, BonusEntry>(StringComparer.Ordinal);
        BonusLine? line = null;
        if (m_BonusLinePrefab != null)
        {
            var go = World.Instantiate(m_BonusLinePrefab, m_BonusContainer != null ? m_BonusContainer.Transform : Transform);
            line = go.GetComponent<BonusLine>();
            if (line == null)
            {
                Log.Error("[ProgressionView] The bonus line template has no BonusLine : " + _Data.m_BonusKey);
                World.DestroyNow(go);
            }
            else
            {
                line.Init(_Data);
                line.SetFill(0f);
                m_BonusOrder.Add(line);
                // Bonus lines are left active on creation, unlike currency lines, so the new one
                // needs its row straight away.
                PlaceBonusLines();
            }
        }
        // Filed even when the line is null; SetBonusFill then finds the key but has nothing to
        // fill.
        m_Bonuses[_Data.m_BonusKey] = new BonusEntry { m_Data = _Data, m_Line = line };
    }

    public void UnregisterBonus(BonusData _Data)
    {
        // Unregistering an unknown or already removed key has no effect.
        if (m_Bonuses == null || !m_Bonuses.TryGetValue(_Data.m_BonusKey, out var entry)) return;
        if (entry.m_Line.IsAlive())
        {
            // Has to leave the list before PlaceBonusLines runs, because that loop does not check
            // whether a line is still alive.
            m_BonusOrder.Remove(entry.m_Line!);
            World.DestroyNow(entry.m_Line!.GameObject);
            PlaceBonusLines();
        }
        m_Bonuses.Remove(_Data.m_BonusKey);
    }

    public void SetBonusFill(RVBonusData _Data, float _Percent)
    {
        if (m_Bonuses != null && m_Bonuses.TryGetValue(_Data.m_BonusKey, out var entry) && entry.m_Line.IsAlive())
            entry.m_Line!.SetFill(_Percent);
    }

    private void PlaceBonusLines()
    {
        for (int i = 0; i < m_BonusOrder.Count; i++)
        {
            var rect = m_BonusOrder[i].GetComponent<RectTransform>();
            // The row is the index in registration order, so removing a line moves each later one
            // up by one row. X stays as the template set it.
            if (rect != null) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -i * m_BonusLineHeight);
        }
    }

    // ---------- shop pushes ----------

    public void SetNoAdsPopUpUI(Sprite? _Sprite)
    {
        if (m_NoAdsPackImg != null) m_NoAdsPackImg.Sprite = _Sprite;
    }

    public void SetStarterPackPopUpUI(Sprite? _Sprite)
    {
        if (m_StarterPackImg != null) m_StarterPackImg.Sprite = _Sprite;
    }

    /// <summary>The argument is not read: the starter pack shows until the device remembers it was obtained.</summary>
    public void ChangeStarterPackButtonVisibleState(bool _Visible) =>
        m_StarterPackContainer?.SetActive(World.Preferences.GetInt(startpacketGetedStr, 0) == 0);

    /// <summary>
    /// The argument is ignored: each call hides the VIP pack.
    /// </summary>
    public void ChangeVIPPackButtonVisibleState(bool _Visible) => m_VIPPackContainer?.SetActive(false);

    public void ChangeNoAdsButtonVisibleState(bool _Visible) { }

    /// <summary>
    /// Switches whole objects on and off, so the buttons disappear instead of being greyed out.
    /// </summary>
    public void ChangeShopButtonEnabledState(bool _Enabled)
    {
        m_ShopButton?.SetActive(_Enabled);
        m_RVTicketShopButton?.SetActive(_Enabled);
    }

    public void ChangeFreeItemAvailable(bool _Available) => m_FreeItemAvailable?.SetActive(_Available);

    public bool IsNoAdButtonActivated() => m_NoAdsButton != null && m_NoAdsButton.ActiveSelf;

    // ---------- camera and missions ----------

    public void EnableMiniMapButton(bool _Enable) => m_MiniMapButton?.SetActive(_Enable);

    public bool IsMiniMapButtonShown => m_MiniMapButton != null && m_MiniMapButton.ActiveSelf;

    // Hints the mission steps put on the HUD's buttons.
    public bool IsMiniMapTutoShown => m_TutoMinimap != null && m_TutoMinimap.ActiveSelf;
    public bool IsZoomTutoShown => m_TutoZoom != null && m_TutoZoom.ActiveSelf;
    public bool IsShopArrowShown => m_TutoShop != null && m_TutoShop.ActiveSelf;
    /// <summary>
    /// The hint sits left for the old bag system and right for the new one. EnableSellTuto makes
    /// the same choice, and the two must stay in step for this query to report the hint it
    /// switched.
    /// </summary>
    public bool IsSellTutoShown => (DVR.ENABLE_OLD_BAG_SYSTEM ? m_LeftTutoSell : m_RightTutoSell) is { ActiveSelf: true };

    public void EnableMiniMapTuto(bool _Enable) => m_TutoMinimap?.SetActive(_Enable);

    public void EnableZoomTuto(bool _Enable) => m_TutoZoom?.SetActive(_Enable);

    public void EnableShopArrow(bool _Enable) => m_TutoShop?.SetActive(_Enable);

    public void EnableSellTuto(bool _Enable) => (DVR.ENABLE_OLD_BAG_SYSTEM ? m_LeftTutoSell : m_RightTutoSell)?.SetActive(_Enable);

    private void OnZoomStatusChanged(bool _ZoomStatus)
    {
        if (m_ZoomButtonImage != null) m_ZoomButtonImage.Sprite = _ZoomStatus ? m_ZoomMinusIcon : m_ZoomPlusIcon;
    }

    // ---------- buttons ----------

    public void OnMiniMapButton()
    {
        MiniMap.Instance?.DisplayMiniMap();
        MyOpenPlaque();
    }

    /// <summary>
    /// A new tap restarts the delay, so quick taps lead to one interstitial: taps at 0 and 1 second
    /// open it at 2.25 seconds.
    /// </summary>
    private void MyOpenPlaque()
    {
        if (plaqueCor != null) StopSequence(plaqueCor);
        plaqueCor = StartSequence(OpenPlaqueLater());
    }

    private IEnumerator<Wait> OpenPlaqueLater()
    {
        yield return mywait0;
        // Cleared before the call, so IsInterstitialPending is already false when the interstitial
        // opens.
        plaqueCor = null;
        Jx.AD.OpenPlaque(c_MiniMapInterstitial);
    }

    public void OnZoomButton()
    {
        // Blocks the HUD's input until the camera calls OnZoomDone, so a second tap cannot start
        // another zoom midway.
        SetInteractable(false);
        // The camera cached in OnCreate may have been missing then or destroyed since, so it is
        // looked up again.
        if (!m_MainCamera.IsAlive()) m_MainCamera = MainCamera.Instance;
        // With no camera there is no callback to wait for; the other branch calls OnZoomDone
        // itself, or the HUD would stay locked.
        if (m_MainCamera != null) m_MainCamera.ToggleZoom(OnZoomDone);
        else OnZoomDone();
        Jx.AD.OpenPlaque(c_ZoomInterstitial);
    }

    public void OnZoomDone() => SetInteractable(true);

    public void OnBagButton() => Player.Instance?.EnableDesk(true, true);

    public void OnShopButton()
    {
        // Refreshes the cached manager when it is missing or destroyed. If there is still none,
        // the tap does nothing; the two pack handlers below work the same way.
        if (!m_IAPManager.IsAlive()) m_IAPManager = IAPManager.Instance;
        m_IAPManager?.OpenShop();
    }

    public void OnStarterPackButton()
    {
        if (!m_IAPManager.IsAlive()) m_IAPManager = IAPManager.Instance;
        m_IAPManager?.PromptStarterPackPopup(c_InGameButtonTrigger);
    }

    public void OnVIPPackButton()
    {
        if (!m_IAPManager.IsAlive()) m_IAPManager = IAPManager.Instance;
        m_IAPManager?.PromptVIPPopup(c_InGameButtonTrigger);
    }

    public void OnNoAdButton() { }
}
