/*
 * Shows the current mission step and turns taps into a reward claim or a camera replay. A GoalStep
 * sets the needs area and wording, then calls Show, which resets the look and starts the pulse.
 * When the step finishes, PlayValidation runs the checkmark and calls back into the step, which
 * either hides the panel or switches it to the claim state. In that state OnClick hands the claim
 * to the level's current goal; otherwise it raises onReplayPanCamera for the listening step. The
 * panel is reused from step to step, so m_IsOnGetRewardState, m_CanReplayPanCam, m_Wording and the
 * currency lines carry over until something resets them.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The mission panel: number, wording with inline icons, needs lines, reward slot, an attention pulse, the
/// validation checkmark and the claim state. The running goal step fills and drives it.
/// </summary>
public sealed class GoalView : View<GoalView>
{
    public const string c_MissionNbPrefix = "任务 ";
    public const string c_ReplayInterstitial = "game_win";

    public delegate void OnReplayPanCamera(bool _ReplayPanCam);

    public event OnReplayPanCamera? onReplayPanCamera;

    [Serialized] private GameObject[] m_RessourcesNeededContainer = Array.Empty<GameObject>();
    [Serialized] private Template? m_RessourcesNeededLinePrefab;
    [Serialized] private Transform? m_RessourcesNeededParent;
    [Serialized] private Text? m_RewardCount;
    [Serialized] private Color m_HasEverythingColor = Color.Green;
    [Serialized] private Text? m_MissionLvl;
    [Serialized] public RectTransform? m_GoalContainer;
    [Serialized] private Button? m_GoalButton;
    [Serialized] private Image? m_GoalBackground;
    [Serialized] private Image? m_MaskGradient;
    [Serialized] private Image? m_MissionNbBackground;
    [Serialized] private RectTransform? m_CheckmarkTr;
    [Serialized] private GameObject? m_CheckmarkAnim;
    [Serialized] private GameObject? m_MagnifyingGlassGo;
    [Serialized] private Text? m_GoalText;
    [Serialized] private Color m_BaseColor = Color.White;
    [Serialized] private Color m_BaseMaskColor = Color.White;
    [Serialized] private Color m_BaseMissionColor = Color.White;
    [Serialized] private int m_PulseCount = 2;
    [Serialized] private float m_PulseDuration = 0.3f;
    [Serialized] private float m_PulseScaleFactor = 1.1f;
    /// <summary>
    /// Curve output is clamped to 0..1 and blends the scale between 1 and m_PulseScaleFactor, so
    /// with a factor of 1.1 an output of 0.5 gives 1.05.
    /// </summary>
    [Serialized] private AnimationCurve m_PulseCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    [Serialized] private float m_PulseStartDelay = 1f;
    [Serialized] private float m_PulseDelay = 3f;
    [Serialized] private Color m_PulseColor = Color.White;
    [Serialized] private float m_ValidationDuration = 0.5f;
    [Serialized] private float m_ValidationScaleFactor = 1.3f;
    [Serialized] private AnimationCurve m_ValidationCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
    [Serialized] private Color m_ValidationColor = Color.Green;
    [Serialized] private Color m_ValidationMaskColor = Color.Green;
    [Serialized] private Color m_ValidationMissionColor = Color.Green;
    [Serialized] private float m_ValidationDelay = 0.5f;
    [Serialized] private GameObject? m_RewardContainer;
    [Serialized] private Color m_RewardColor = Color.White;
    [Serialized] private Color m_RewardMaskColor = Color.White;
    [Serialized] private Color m_RewardMissionColor = Color.White;
    [Serialized] private Image? m_RewardIcon;
    [Serialized] private GameObject? m_RewardClaimText;
    [Serialized] private GameObject? m_RewardGO;

    /// <summary>The current wording, placeholders consumed so far.</summary>
    public string m_Wording = "";

    /// <summary>A tap may replay the running step's camera pan.</summary>
    public bool m_CanReplayPanCam = true;

    /// <summary>
    /// Handle of the looping pulse; null means none runs, which IsPulsing and PlayValidation rely
    /// on.
    /// </summary>
    private SequenceHandle? m_PulseSequence;

    /// <summary>The running step waits for its reward to be claimed.</summary>
    public bool m_IsOnGetRewardState;

    /// <summary>
    /// Keyed by the currency's m_SaveKey, so a currency listed again updates its line instead of
    /// getting a second one.
    /// </summary>
    private Dictionary<string, CurrencyLine> m_CurrencyLines = new();
    private SaveManager? m_SaveManager;
    private TrackerManager? m_TrackingManager;
    private Sprite? m_SpriteAsset;

    /// <summary>The panel is shown (read by the player's mission reminder).</summary>
    public new bool m_Visible => base.m_Visible;

    public bool IsRewardPanelActive => m_IsOnGetRewardState;

    public string MissionNbText { get; private set; } = "";

    public Sprite? SpriteAsset => m_SpriteAsset;

    public IReadOnlyDictionary<string, CurrencyLine> CurrencyLines => m_CurrencyLines;

    public bool IsPulsing => m_PulseSequence != null;

    /// <summary>The checkmark's own animation; the editor drives it.</summary>
    public GameObject? CheckmarkAnim => m_CheckmarkAnim;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SaveManager = SaveManager.Instance;
        m_TrackingManager = TrackerManager.Instance;
        m_CurrencyLines = new Dictionary<string, CurrencyLine>();
        // Subscribe and unsubscribe are handed over as a pair, so the button lets go of the panel
        // when the listening ends.
        Listen(m_GoalButton, b => b.OnClick += OnClick, b => b.OnClick -= OnClick);
    }

    public void SetMissionNb(int _Number)
    {
        // The text is kept in the property even when no label is assigned; the invariant culture
        // keeps the number's format independent of the device language.
        MissionNbText = c_MissionNbPrefix + _Number.ToString(CultureInfo.InvariantCulture);
        if (m_MissionLvl != null) m_MissionLvl.Value = MissionNbText;
    }

    public override void Show()
    {
        base.Show();
        // From here on, the look left by the previous step's validation or claim is undone.
        // Wording, needs lines and the reward slot are not reset, because the step fills them
        // before it calls Show.
        SetActive(m_MagnifyingGlassGo, true);
        SetActive(m_CheckmarkTr?.GameObject, false);
        SetActive(m_RewardGO, false);
        SetActive(m_RewardClaimText, false);
        Tint(m_BaseColor, m_BaseMaskColor, m_BaseMissionColor);
        // Without this reset, a tap on the new step's panel would be taken as a claim instead of a
        // replay.
        m_IsOnGetRewardState = false;
        SetActive(m_GoalText?.GameObject, true);
        if (DVR.PULSING_VFX_MISSIONS_UI)
        {
            // A panel shown again while pulsing must drop the old loop first, or two loops would
            // write the same scale.
            if (m_PulseSequence != null) StopSequence(m_PulseSequence);
            m_PulseSequence = StartSequence(Pulse());
        }
    }

    public override void Hide()
    {
        base.Hide();
        if (DVR.PULSING_VFX_MISSIONS_UI) StopPulse();
    }

    private void StopPulse()
    {
        if (m_PulseSequence == null) return;
        StopSequence(m_PulseSequence);
        // Clearing the handle makes a second stop do nothing. The container keeps the scale of its
        // last pulse frame, which is why PlayValidation sets it back to 1.
        m_PulseSequence = null;
    }

    private IEnumerator<Wait> Pulse()
    {
        yield return Wait.Seconds(m_PulseStartDelay);
        // The loop has no exit of its own; it ends when its sequence is stopped.
        while (true)
        {
            for (int i = 0; i < m_PulseCount; i++)
            {
                float t = 0f;
                while (t < 1f)
                {
                    // Progress runs from 0 to 1 over the duration: at 0.3 seconds, a frame of 0.03
                    // seconds adds 0.1. A duration of zero or less jumps straight to 1, which
                    // avoids the division and gives a one-frame pulse.
                    t = m_PulseDuration > 0f ? t + Time.DeltaTime / m_PulseDuration : 1f;
                    SetScale(m_GoalContainer, MathX.Lerp(1f, m_PulseScaleFactor, MathX.Clamp01(m_PulseCurve.Evaluate(t))));
                    yield return Wait.NextFrame;
                }
            }
            // A burst of no pulses and no delay must still give the frame back.
            yield return m_PulseDelay > 0f ? Wait.Seconds(m_PulseDelay) : Wait.NextFrame;
        }
    }

    // ---------- wording ----------

    public void SetWording(string _Wording)
    {
        // Starts from a fresh template, so this must come before SetWordingValue and
        // SetWordingIcon, which use up its placeholders.
        m_Wording = _Wording ?? "";
        ShowWording();
        SetWordingLineBreak();
    }

    public void SetWordingLineBreak()
    {
        // Replaces the first %n with a line break, so "Build%nthe dock" becomes two lines. In the
        // same pass, literal backslash-n pairs in the text become breaks too; a text without %n
        // returns unchanged.
        int at = m_Wording.IndexOf("%n", StringComparison.Ordinal);
        if (at < 0) return;
        m_Wording = (m_Wording.Substring(0, at) + "\n" + m_Wording.Substring(at + 2)).Replace("\\n", "\n", StringComparison.Ordinal);
        ShowWording();
    }

    /// <summary>
    /// Each call fills the first %v still left, so the order of calls decides the result: "Bring %v
    /// of %v" given 3 and then 10 reads "Bring 3 of 10". A value with no placeholder left is
    /// ignored.
    /// </summary>
    public void SetWordingValue(int _Value) => ReplaceFirst("%v", _Value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes an inline sprite tag over the first %i left in the wording.
    /// </summary>
    public void SetWordingIcon(string _Name) => ReplaceFirst("%i", "<sprite name=\"" + _Name + "\">");

    public void SetSpriteAssets(Sprite? _SpriteAsset) => m_SpriteAsset = _SpriteAsset;

    private void ReplaceFirst(string _Placeholder, string _Value)
    {
        int at = m_Wording.IndexOf(_Placeholder, StringComparison.Ordinal);
        if (at < 0) return;
        // The shortened template is stored back, which is how the next call finds the next
        // placeholder.
        m_Wording = m_Wording.Substring(0, at) + _Value + m_Wording.Substring(at + _Placeholder.Length);
        ShowWording();
    }

    private void ShowWording()
    {
        if (m_GoalText != null) m_GoalText.Value = m_Wording;
    }

    // ---------- needs lines ----------

    public void ChangeRessourcesNeededContainerEnableState(bool _Enable)
    {
        foreach (var go in m_RessourcesNeededContainer)
            SetActive(go, _Enable);
    }

    public void AddRessourcesNeededLine(int _Count, CurrencyData _Data, bool _HasEverything)
    {
        string key = _Data.m_SaveKey;
        // An entry whose line object was destroyed counts as missing, so a new line is built for
        // it.
        if (m_CurrencyLines.TryGetValue(key, out var line) && line.IsAlive())
        {
            // A need that drops to zero hides its line but keeps the entry, so the positions of
            // later lines don't shift.
            if (_Count <= 0) line.GameObject.SetActive(false);
            else line.SetCount(_Count);
        }
        else
        {
            // Nothing is built for a currency that is not needed.
            if (_Count <= 0 || m_RessourcesNeededLinePrefab == null) return;
            var go = World.Instantiate(m_RessourcesNeededLinePrefab, m_RessourcesNeededParent);
            var created = go.GetComponent<CurrencyLine>();
            if (created == null)
            {
                Log.Error("[GoalView] The needs line template has no CurrencyLine");
                // The instance is already in the scene, so it is removed before giving up.
                World.Destroy(go);
                return;
            }
            // Lines stand side by side in the order they first appear.
            var rect = go.GetComponent<RectTransform>();
            // The count is read before the new line is stored, so the first line sits at 0. With a
            // width of 100, the next ones sit at 120 and 240.
            if (rect != null) rect.AnchoredPosition = new Vector2(m_CurrencyLines.Count * (rect.SizeDelta.X + 20f), 0f);
            created.SetCount(_Count);
            created.SetIcon(_Data.m_Icon);
            // The indexer overwrites a dead entry under the same key, where Add would throw.
            m_CurrencyLines[key] = created;
            line = created;
        }
        line.SetColor(_HasEverything ? m_HasEverythingColor : Color.White);
    }

    public void CleanCurrencyLines()
    {
        foreach (var line in m_CurrencyLines.Values)
            if (line.IsAlive()) World.Destroy(line.GameObject);
        // Emptying the dictionary also restarts the placement of new lines at 0.
        m_CurrencyLines.Clear();
        ChangeRessourcesNeededContainerEnableState(false);
    }

    // ---------- validation ----------

    public void PlayValidation(Action? _OnEnded)
    {
        // The pulse and the validation must not run together. Scale and background go back to
        // neutral here because the validation tints start from white.
        if (m_PulseSequence != null)
        {
            StopPulse();
            SetScale(m_GoalContainer, 1f);
            if (m_GoalBackground != null) m_GoalBackground.Color = Color.White;
        }
        // Not tracked: hiding the panel lets it run to its callback.
        StartSequence(Validation(_OnEnded));
    }

    private IEnumerator<Wait> Validation(Action? _OnEnded)
    {
        SetActive(m_MagnifyingGlassGo, false);
        SetActive(m_CheckmarkTr?.GameObject, true);
        float t = 0f;
        while (t < 1f)
        {
            // The last step may pass 1, for example 0.98 plus 0.04, so the colours below use a
            // clamped copy.
            t = m_ValidationDuration > 0f ? t + Time.DeltaTime / m_ValidationDuration : 1f;
            SetScale(m_CheckmarkTr, MathX.Lerp(1f, m_ValidationScaleFactor, MathX.Clamp01(m_ValidationCurve.Evaluate(t))));
            float c = MathX.Clamp01(t);
            Tint(Color.Lerp(Color.White, m_ValidationColor, c), Color.Lerp(Color.White, m_ValidationMaskColor, c),
                Color.Lerp(Color.White, m_ValidationMissionColor, c));
            yield return Wait.NextFrame;
        }
        // The finished checkmark stays visible for this delay before the step continues. The
        // callback comes last because it may hide the panel or open the claim state.
        yield return Wait.Seconds(m_ValidationDelay);
        _OnEnded?.Invoke();
    }

    // ---------- reward ----------

    public void EnableRewardContainer(bool _Enabled) => SetActive(m_RewardContainer, _Enabled);

    public void SetRewardIcon(Sprite? _Icon)
    {
        if (m_RewardIcon != null) m_RewardIcon.Sprite = _Icon;
    }

    public void SetRewardCount(int _Count)
    {
        if (m_RewardCount == null) return;
        // A bonus reward switches the count off through DisableRewardCount, so a later resource
        // reward has to switch it on again.
        m_RewardCount.GameObject.SetActive(true);
        m_RewardCount.Value = _Count.ToString(CultureInfo.InvariantCulture);
    }

    public void DisableRewardCount() => SetActive(m_RewardCount?.GameObject, false);

    public void ActivateRewardPanel(bool _ActivateState)
    {
        // Leaving the claim state does not restore the tint; the next Show does.
        if (_ActivateState) Tint(m_RewardColor, m_RewardMaskColor, m_RewardMissionColor);
        m_IsOnGetRewardState = _ActivateState;
        // Needs area, wording and checkmark give way to the claim display. Passing false turns
        // them back on, and the next step's ShowPanel then sets the needs area while Show hides
        // the checkmark.
        ChangeRessourcesNeededContainerEnableState(!_ActivateState);
        SetActive(m_GoalText?.GameObject, !_ActivateState);
        SetActive(m_RewardGO, _ActivateState);
        SetActive(m_CheckmarkTr?.GameObject, !_ActivateState);
        SetActive(m_RewardClaimText, _ActivateState);
    }

    public void CanReplayPanCam(bool _CanReplay) => m_CanReplayPanCam = _CanReplay;

    public bool CanPlayPanCam() => m_CanReplayPanCam;

    public bool IsInGetRewardState() => m_IsOnGetRewardState;

    /// <summary>The tap on the panel: claims the reward, or replays the running step's pan.</summary>
    public void OnClick()
    {
        // The claim comes before any replay. GiveReward ends by calling
        // ActivateRewardPanel(false), so the next tap no longer lands here.
        if (m_IsOnGetRewardState)
        {
            Level.Instance?.GetCurrentGoal()?.GiveReward();
            return;
        }
        // The step's EndCamera sets the flag again after the return pan, so taps during a replay
        // are ignored.
        if (!m_CanReplayPanCam) return;
        var save = Singletons.Refind(ref m_SaveManager);
        if (save != null && !save.GetHasTouchedPanCam())
        {
            // The saved flag limits the tracking event to the first replay tap of a save.
            save.SetHasTouchedPanCam(true);
            var tracker = Singletons.Refind(ref m_TrackingManager);
            tracker?.SendTouchGoalPanCam();
        }
        Player.Instance?.ResetTouchGoalTimer();
        // Cleared before the event is raised, because a step that ends its camera at once sets the
        // flag back to true, and clearing it afterwards would undo that.
        m_CanReplayPanCam = false;
        // True tells the step's PlayCamera to skip the wait before the outward pan.
        onReplayPanCamera?.Invoke(true);
        Jx.AD.OpenPlaque(c_ReplayInterstitial);
    }

    // ---------- helpers ----------

    private void Tint(Color _Background, Color _Mask, Color _Number)
    {
        if (m_GoalBackground != null) m_GoalBackground.Color = _Background;
        if (m_MaskGradient != null) m_MaskGradient.Color = _Mask;
        if (m_MissionNbBackground != null) m_MissionNbBackground.Color = _Number;
    }

    private static void SetActive(GameObject? _Go, bool _Active)
    {
        // Unassigned and destroyed objects are skipped, so callers can pass optional parts
        // directly.
        if (_Go.IsAlive()) _Go!.SetActive(_Active);
    }

    private static void SetScale(RectTransform? _Rect, float _Scale)
    {
        if (_Rect.IsAlive()) _Rect!.Transform.LocalScale = new Vector3(_Scale, _Scale, _Scale);
    }
}
