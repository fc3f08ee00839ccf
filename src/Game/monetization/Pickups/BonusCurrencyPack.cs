/*
 * Flies a currency pack along a randomly picked anchor's path and pays its amount when the player
 * taps it and pays with a ticket or a video. Play sets the pack up and starts the Flight sequence,
 * which destroys the pack when its time runs out. OnUpdate looks for a tap; a hit stops the
 * flight, then either uses a ticket at once or asks AdManager for the video. Both ways end in
 * OnRewardGranted, which pays and destroys the pack. Refresh keeps the look and m_IsInteractable
 * in line with tickets and video availability.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An asteroid pack flying across the camera's view for a while: tapping it halts it and plays the rewarded video
/// "gift_mfzs", which pays the pack's currency.
/// </summary>
public sealed class BonusCurrencyPack : Behaviour
{
    public const string c_TicketTrigger = "Asteroid";
    /// <summary>
    /// Length of the tap ray: a pack farther than this from the ray's origin cannot be hit.
    /// </summary>
    private const float c_TapDistance = 100f;

    public sealed class Anchor
    {
        /// <summary>Start point in the camera rig's space.</summary>
        [Serialized] public Vector3 m_Offset;
        /// <summary>Velocity in the rig's space, units per second.</summary>
        [Serialized] public Vector3 m_Direction;
    }

    [Serialized] private GameObject? m_TicketContainer;
    [Serialized] private GameObject? m_RVContainer;
    [Serialized] private GameObject? m_LoadingContainer;
    [Serialized] private Image? m_AsteroidIcon;
    [Serialized] private Transform? m_FXTr;
    [Serialized] private Text? m_CurrencyAmountText;
    [Serialized] private Image? m_CurrencyIcon;
    [Serialized] private List<Anchor> m_Anchors = new();
    [Serialized] private Collider? m_TouchTrigger;
    [Serialized] private float m_AvailabilityDuration = 8f;
    [Serialized] private Color m_InactiveColor = new(0.45f, 0.45f, 0.45f, 1f);

    private bool m_IsPlaying;
    private Anchor? m_PickedAnchor;
    private string m_RVName = "";
    private CurrencyData? m_CurrencyType;
    private int m_CurrencyAmount;
    private bool m_IsRVAvailable;
    /// <summary>
    /// False until OnStart runs Refresh, so taps before that are ignored.
    /// </summary>
    private bool m_IsInteractable;
    private IAPManager? m_IAPManager;
    private AdManager? m_AdManager;
    /// <summary>
    /// Reused by each tap's raycast and emptied after it, so that no new list is needed per tap.
    /// </summary>
    private readonly List<RaycastHit> m_Hits = new();

    public bool IsPlaying => m_IsPlaying;
    public bool IsInteractable => m_IsInteractable;
    public bool IsHalted { get; private set; }
    public string RVName => m_RVName;
    public CurrencyData? Currency => m_CurrencyType;
    public int Amount => m_CurrencyAmount;
    public string AmountText => m_CurrencyAmountText?.Value ?? "";
    public bool IsLoadingShown => m_LoadingContainer?.ActiveSelf ?? false;
    public Color BodyTint => m_AsteroidIcon?.Color ?? Color.White;
    public Collider? TouchTrigger => m_TouchTrigger;

    protected override void OnCreate() => m_IAPManager = IAPManager.Instance;

    protected override void OnStart()
    {
        m_AdManager = AdManager.Instance;
        // Video counts as available until AdManager's event says otherwise, so the pack starts out
        // tappable.
        m_IsRVAvailable = true;
        Refresh();
        Listen(m_AdManager, a => a.onRewardedVideoAvailable += OnRVAvailable, a => a.onRewardedVideoAvailable -= OnRVAvailable);
    }

    private bool HasRVTicket() => m_IAPManager.IsAlive() && m_IAPManager!.HasRVTicket();

    private void Refresh()
    {
        bool ticket = HasRVTicket();
        // A ticket makes the pack tappable even while no video is available.
        m_IsInteractable = ticket || m_IsRVAvailable;
        if (m_AsteroidIcon != null) m_AsteroidIcon.Color = m_IsInteractable ? Color.White : m_InactiveColor;
        m_TicketContainer?.SetActive(ticket);
        // Shown just when neither way of paying is open; the pack is then also tinted with
        // m_InactiveColor.
        m_LoadingContainer?.SetActive(!ticket && !m_IsRVAvailable);
        m_RVContainer?.SetActive(!ticket && Jx.GameTest.IsVideoIconShow());
    }

    public void Play(string _RVName, CurrencyData _CurrencyType, int _CurrencyAmount, Transform? _Parent)
    {
        m_IsPlaying = true;
        // With no anchors configured, an empty one gives zero offset and zero velocity: the pack
        // stands at its parent's origin until its time is up.
        m_PickedAnchor = m_Anchors.Count > 0 ? m_Anchors[World.Random.Range(0, m_Anchors.Count)] : new Anchor();
        // The parent is set before the local position, because the anchor's offset is measured in
        // the parent's space.
        Transform.SetParent(_Parent, false);
        Transform.LocalPosition = m_PickedAnchor.m_Offset;
        Transform.LocalRotation = Quaternion.Identity;
        m_RVName = _RVName;
        m_CurrencyType = _CurrencyType;
        m_CurrencyAmount = _CurrencyAmount;
        if (m_CurrencyIcon != null) m_CurrencyIcon.Sprite = _CurrencyType.m_Icon;
        if (m_CurrencyAmountText != null) m_CurrencyAmountText.Value = "+" + _CurrencyAmount.ToString(CultureInfo.InvariantCulture);
        StartSequence(Flight());
    }

    private IEnumerator<Wait> Flight()
    {
        var anchor = m_PickedAnchor!;
        float t = 0f;
        while (t < 1f)
        {
            float dt = Time.DeltaTime;
            // t is the elapsed share of the duration: at 8 seconds, a frame of 0.02 seconds adds
            // 0.0025, so the flight lasts about 400 frames. A duration of zero or less ends it
            // after a single step.
            t += m_AvailabilityDuration > 0f ? dt / m_AvailabilityDuration : 1f;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalPosition += anchor.m_Direction * dt;
            // The effect's rotation is set in world space while the velocity is in the parent's,
            // so the direction is converted first. A zero velocity has no direction to look along
            // and is skipped.
            if (m_FXTr != null && anchor.m_Direction != Vector3.Zero)
                m_FXTr.Rotation = MathX.LookRotation(Transform.Parent?.TransformDirection(anchor.m_Direction) ?? anchor.m_Direction, Vector3.UnitY);
            yield return Wait.NextFrame;
        }
        World.Destroy(GameObject);
    }

    protected override void OnUpdate()
    {
        if (!m_IsPlaying || !m_IsInteractable || !Input.GetMouseButtonDown(0) || m_TouchTrigger == null) return;
        var camera = MainCamera.Instance?.m_Camera ?? Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        // Limits the ray to the trigger's own layer; layer 5, for example, gives a mask of 32.
        int mask = 1 << m_TouchTrigger.GameObject.Layer;
        Physics.RaycastAll(ray.Origin, ray.Direction, c_TapDistance, mask, m_Hits);
        bool hit = false;
        // Other colliders can share that layer, so the pack's own trigger has to be among the
        // hits. It need not be the nearest one.
        foreach (var h in m_Hits)
            if (h.Collider == m_TouchTrigger) hit = true;
        m_Hits.Clear();
        if (!hit) return;

        // Halted where it is: the end of the flight no longer removes it.
        StopAllSequences();
        IsHalted = true;
        // Checked at the moment of the tap, and a ticket is used before a video is asked for.
        if (HasRVTicket())
        {
            OnRewardGranted();
            m_IAPManager!.UseRVTicket(c_TicketTrigger);
            return;
        }
        // The manager kept since OnStart may have been destroyed, so it is looked up again before
        // use.
        if (!m_AdManager.IsAlive()) m_AdManager = AdManager.Instance;
        m_AdManager?.ShowRV(BonusManager.c_AsteroidRVName, OnRewardGranted, OnRVFailed);
    }

    public void OnRewardGranted()
    {
        // The video's answer can arrive after the pack is gone, and then nothing is paid.
        if (!this.IsAlive() || m_CurrencyType == null) return;
        TrackerManager.Instance?.SendResourceEvent(ResourceFlowType.Source, "Resource", m_CurrencyAmount, "RV", m_CurrencyType.m_SaveKey);
        // The position is read here, before the pack is destroyed below, so the payment can start
        // from where the pack was halted.
        Player.Instance?.GiveCurrency(m_CurrencyType, m_CurrencyAmount, true, true, Transform.Position);
        // Stops OnUpdate from accepting another tap on a pack that has already paid.
        m_IsPlaying = false;
        World.Destroy(GameObject);
    }

    // A video not played leaves the pack halted in view, tappable again.
    public void OnRVFailed() { }

    private void OnRVAvailable(bool _Available)
    {
        m_IsRVAvailable = _Available;
        Refresh();
    }
}
