using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The game scene's camera rig: the world camera and an overlay camera drawing on top. After every frame's
/// updates it places itself by the game phase: behind the followed player during play, easing after the
/// spaceship during the launch, above the planet map between levels. It also runs the start transition from the
/// spaceship to the player's spot, mission pans, the two-step zoom, the combat zoom and the desk view.
/// Every timed sequence runs on scaled game time and dies with the rig.
/// </summary>
public sealed class MainCamera : SingletonMB<MainCamera>
{
    public delegate void OnZoomStatusChanged(bool _ZoomStatus);
    public delegate void OnZoomButtonUsed(bool _ZoomStatus);
    public delegate void OnZoomFactorChanged(float _ZoomFactor);

    private const float c_ZoomedInFactor = 1f;
    private const float c_ZoomedOutFactor = 3f;
    private const float c_ZoomDuration = 1f;
    private const float c_StartTransitionDelay = 0.5f;

    public event OnZoomStatusChanged? onZoomStatusChanged;
    public event OnZoomButtonUsed? onZoomButtonUsed;
    public event OnZoomFactorChanged? onZoomFactorChanged;

    /// <summary>The world camera: world-space canvases use it as their event camera.</summary>
    [Serialized] public Camera? m_Camera;
    [Serialized] private Camera? m_OverlayCamera;

    [Serialized] private float m_StartTransitionDuration = 2f;
    [Serialized] private AnimationCurve? m_StartTransitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Shapes both the zoom and the combat zoom.</summary>
    [Serialized] private AnimationCurve? m_ZoomCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    [Serialized] private Vector3 m_InGameOffset = new(0f, 18f, -15f);
    /// <summary>Height above a pan's target that must show under the mission panel too: the goal arrow's top.</summary>
    [Serialized] private float m_PanFramingHeight = 6.5f;
    private const float c_PanFramingMargin = 24f;
    private const float c_PanFramingTop = 0.1f;
    private const float c_PanFramingBottom = 0.3f;
    private const float c_PanFramingMaxShift = 30f;
    /// <summary>Euler degrees; world widgets face the camera with this rotation.</summary>
    [Serialized] public Vector3 m_InGameRot = new(50f, 0f, 0f);
    [Serialized] private float m_InGameFOV = 40f;

    [Serialized] private float m_CombatZoomDuration = 0.5f;
    [Serialized] private float m_CombatZoomFactor = 1.5f;

    [Serialized] private Vector3 m_DeskOffset = new(0f, 10f, -8f);
    [Serialized] private Vector3 m_DeskRot = new(50f, 0f, 0f);
    [Serialized] private float m_DeskDuration = 0.5f;
    [Serialized] private AnimationCurve? m_DeskCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    [Serialized] private Vector3 m_LaunchOffset = new(0f, 10f, -30f);
    [Serialized] private Vector3 m_LaunchRot = new(20f, 0f, 0f);
    /// <summary>The launch view never climbs above this height, however high the ship goes.</summary>
    [Serialized] private float m_MaxYValue = 30f;
    [Serialized] private float m_LaunchFOV = 50f;

    [Serialized] private Vector3 m_MetaOffset = new(0f, 60f, -40f);
    [Serialized] private Vector3 m_MetaRot = new(55f, 0f, 0f);
    [Serialized] private float m_MetaFOV = 40f;
    // Authored with the planet map's other values; no code reads it.
#pragma warning disable CS0169
    [Serialized] private float m_MetaScrollSensivity;
#pragma warning restore CS0169

    [Serialized] private Template? m_MetaBackPrefab;
    [Serialized] private float m_MetaBackHeight = -20f;

    private ICameraTarget? m_Player;
    private Level? m_Level;
    /// <summary>The level's spaceship once the level is set up.</summary>
    private Transform? m_GoalTr;
    private FSMManager? m_FSMManager;
    private ProgressionView? m_ProgressionView;

    private float m_MetaScrollZ;
    private GameObject? m_MetaBack;

    private Vector3 m_CamOffset;
    private Vector3 m_CamRot;
    private float m_CombatOffsetMultiplier;
    private bool m_IsUpgradeCam;
    private SequenceHandle? m_DeskSequence;
    private bool m_IsZooming;
    private bool m_IsInTransition;
    /// <summary>The point followed during play: the player, or what a transition drives.</summary>
    private Vector3 m_Target;
    private bool m_IsInCombatMode;

    /// <summary>1 zoomed in, 3 zoomed out; widgets and text effects scale with it.</summary>
    public float m_ZoomOffsetMultiplier { get; private set; }

    /// <summary>True while zoomed in (the normal view).</summary>
    public bool m_ZoomStatus { get; private set; }

    /// <summary>Runs before the widgets that place themselves from the rig after the updates.</summary>
    public override int ExecutionOrder => -100;

    protected override void OnCreate()
    {
        m_Player = World.FindObjectOfType<ICameraTarget>(includeInactive: true);
        m_FSMManager = FSMManager.Instance;
        m_ProgressionView = ProgressionView.Instance;
        EnableCameras(false);
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    /// <summary>Replaces the followed player (found by type at creation).</summary>
    public void SetTarget(ICameraTarget? _Target) => m_Player = _Target;

    public bool GetZoomStatus() => m_ZoomStatus;

    public float GetZoomFactor() => m_ZoomOffsetMultiplier;

    // ---------- phases ----------

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        if (_oldPhase == GamePhase.LOADING && _newPhase is GamePhase.START_TRANSITION or GamePhase.GAME)
            StartSequence(InitSequence());

        if (_newPhase == GamePhase.START_TRANSITION)
        {
            // Without a spaceship or a player spot the transition still runs its time, so play is reached.
            var from = m_GoalTr.IsAlive() ? m_GoalTr!.Position : m_Target;
            var spot = m_Level.IsAlive() ? m_Level!.m_PlayerSpot : null;
            var to = spot.IsAlive() ? spot!.Position : from;
            StartSequence(TransitionSequence(from, to, c_StartTransitionDelay, c_StartTransitionDelay, m_StartTransitionDuration,
                EndStartTransition));
            return;
        }

        if (_newPhase == GamePhase.META_VIEW)
        {
            if (m_MetaBackPrefab != null && !m_MetaBack.IsAlive())
                m_MetaBack = World.Instantiate(m_MetaBackPrefab, Transform.Position, Quaternion.Identity);
            EnableCameras(true);
        }
    }

    // A phase entered meanwhile (the ship finished in a test, a reload) is not taken back to play.
    private void EndStartTransition()
    {
        var fsm = m_FSMManager.OrNull();
        if (fsm != null && fsm.CurrentPhase == GamePhase.START_TRANSITION) fsm.ChangePhase(GamePhase.GAME);
    }

    private IEnumerator<Wait> InitSequence()
    {
        m_CamOffset = m_InGameOffset;
        m_CamRot = m_InGameRot;
        m_ZoomStatus = true;
        m_ZoomOffsetMultiplier = c_ZoomedInFactor;
        m_CombatOffsetMultiplier = 1f;
        m_IsInCombatMode = false;

        // A player placed with the level, after the rig was created, is found here.
        if (!IsPlayerAlive()) m_Player = World.FindObjectOfType<ICameraTarget>(includeInactive: true);
        m_Level = Level.Instance;
        m_GoalTr = m_Level.IsAlive() ? m_Level!.m_SpaceshipTr : null;
        if (m_GoalTr.IsAlive()) m_Target = m_GoalTr!.Position;

        Transform.SetPositionAndRotation(m_Target + m_CamOffset, MathX.Euler(m_CamRot));
        yield return Wait.NextFrame;
        EnableCameras(true);
    }

    private void EnableCameras(bool _Enable)
    {
        if (m_Camera.IsAlive()) m_Camera!.Enabled = _Enable;
        if (m_OverlayCamera.IsAlive()) m_OverlayCamera!.Enabled = _Enable;
    }

    // ---------- per-frame placement ----------

    protected override void OnLateUpdate()
    {
        if (!m_FSMManager.IsAlive()) return;
        switch (m_FSMManager!.CurrentPhase)
        {
            case GamePhase.MAIN_MENU:
                if (!m_GoalTr.IsAlive()) return;
                Transform.SetPositionAndRotation(m_GoalTr!.Position + m_CamOffset, MathX.Euler(m_CamRot));
                SetFieldOfView(m_InGameFOV);
                break;

            case GamePhase.START_TRANSITION:
            case GamePhase.GAME:
                if (!m_IsInTransition && IsPlayerAlive())
                    m_Target = m_Player!.Transform.Position;
                float factor = MathF.Max(m_ZoomOffsetMultiplier, m_CombatOffsetMultiplier);
                Transform.SetPositionAndRotation(m_Target + m_CamOffset * factor, MathX.Euler(m_CamRot));
                SetFieldOfView(m_InGameFOV);
                break;

            case GamePhase.WAITING_TO_LAUNCH:
            case GamePhase.LAUNCH:
                PlaceForLaunch();
                break;

            case GamePhase.META_VIEW:
                var position = Vector3.UnitZ * m_MetaScrollZ + m_MetaOffset;
                Transform.SetPositionAndRotation(position, MathX.Euler(m_MetaRot));
                SetFieldOfView(m_MetaFOV);
                if (m_MetaBack.IsAlive())
                    m_MetaBack!.Transform.Position = new Vector3(position.X, m_MetaBackHeight, position.Z);
                break;
        }
    }

    /// <summary>Eases toward a point behind and above the rising ship, closing 2 × frame time of the gap per frame.</summary>
    private void PlaceForLaunch()
    {
        if (!m_GoalTr.IsAlive()) return;
        var goal = m_GoalTr!.Position;
        var wanted = new Vector3(goal.X + m_LaunchOffset.X, Math.Clamp(goal.Y + m_LaunchOffset.Y, 0f, MathF.Max(0f, m_MaxYValue)), goal.Z + m_LaunchOffset.Z);
        float k = MathX.Clamp01(2f * Time.DeltaTime);
        var position = Transform.Position;
        Transform.SetPositionAndRotation(position + (wanted - position) * k,
            Quaternion.Lerp(Transform.Rotation, MathX.Euler(m_LaunchRot), k));
        SetFieldOfView(m_LaunchFOV);
    }

    private bool IsPlayerAlive() => m_Player is EngineObject player && player.IsAlive();

    private void SetFieldOfView(float _FieldOfView)
    {
        if (m_Camera.IsAlive()) m_Camera!.FieldOfView = _FieldOfView;
    }

    // ---------- transitions and pans ----------

    /// <summary>
    /// Drives the followed point from one place to another; the player is not followed until the end delay has
    /// passed. Both places are taken when the sequence starts.
    /// </summary>
    private IEnumerator<Wait> TransitionSequence(Vector3 _From, Vector3 _To, float _StartDelay, float _EndDelay, float _Duration, Action? _OnEnded)
    {
        m_IsInTransition = true;
        m_Target = _From;
        yield return Wait.Seconds(_StartDelay);
        float t = 0f;
        do
        {
            t = Advance(t, _Duration);
            // The curve is read at t itself, which may pass 1 on the last step.
            m_Target = _From + (_To - _From) * MathX.Clamp01(Ease(m_StartTransitionCurve, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        yield return Wait.Seconds(_EndDelay);
        m_IsInTransition = false;
        _OnEnded?.Invoke();
    }

    /// <summary>
    /// A camera pan for a mission step: the player is held still while the view travels from one place to the
    /// other, and the view is back on the player the frame it ends.
    /// </summary>
    /// <param name="_FrameUnderPanel">A mission's pan: a place other than the player is framed below the mission panel.</param>
    public void PlayPan(Transform _OriginTr, Transform _TargetTr, float _StartDelay, float _EndDelay, float _Duration, Action? _OnEnded = null,
        bool _FrameUnderPanel = false)
    {
        ArgumentNullException.ThrowIfNull(_OriginTr);
        ArgumentNullException.ThrowIfNull(_TargetTr);
        StartSequence(PanSequence(_OriginTr, _TargetTr, _StartDelay, _EndDelay, _Duration, _OnEnded, _FrameUnderPanel));
    }

    private IEnumerator<Wait> PanSequence(Transform _OriginTr, Transform _TargetTr, float _StartDelay, float _EndDelay, float _Duration, Action? _OnEnded,
        bool _Frame)
    {
        SetPlayerBlocked(true);
        var from = _Frame ? PanPoint(_OriginTr) : _OriginTr.Position;
        var to = _Frame ? PanPoint(_TargetTr) : _TargetTr.Position;
        yield return Wait.For(TransitionSequence(from, to, _StartDelay, _EndDelay, _Duration, null));
        SetPlayerBlocked(false);
        _OnEnded?.Invoke();
    }

    /// <summary>
    /// Where the view goes for a pan's end: the player as it is, anything else framed so that it and what stands
    /// over it (its goal arrow, <see cref="m_PanFramingHeight"/> high) show below the mission panel.
    /// </summary>
    private Vector3 PanPoint(Transform _Tr)
    {
        var p = _Tr.Position;
        if (IsPlayerAlive() && ReferenceEquals(_Tr, m_Player!.Transform)) return p;
        return p + FramingShift();
    }

    /// <summary>How far past a point the view must aim so the point's top clears the panel, kept while the point stays in view.</summary>
    public Vector3 FramingShift()
    {
        var cam = m_Camera;
        if (!cam.IsAlive() || cam!.ScreenSize.Y <= 0f) return Vector3.Zero;
        var fwd = cam.Transform.Forward;
        fwd = new Vector3(fwd.X, 0f, fwd.Z);
        if (fwd.LengthSquared() < 1e-6f) return Vector3.Zero;
        fwd = Vector3.Normalize(fwd);
        float height = cam.ScreenSize.Y;
        float top = height * (1f - c_PanFramingTop);
        var panel = GoalView.Instance;
        if (panel != null && panel.IsVisible() && panel.m_GoalContainer is { } body && body.GameObject.ActiveInHierarchy)
            top = MathF.Min(top, HudWidgets.Extent(body).Y - c_PanFramingMargin * (height / 960f));
        // Shifting the view by d shows a point as the current view shows it shifted by -d.
        var focus = m_Target;
        float ScreenY(Vector3 _Point, float _Shift) => cam.WorldToScreenPoint(_Point - fwd * _Shift).Y;
        var peak = focus + Vector3.UnitY * m_PanFramingHeight;
        if (ScreenY(peak, 0f) <= top) return Vector3.Zero;
        float lo = 0f, hi = c_PanFramingMaxShift;
        // The point itself stays above the lower part of the screen.
        if (ScreenY(focus, hi) < height * c_PanFramingBottom) hi = FindShift(s => ScreenY(focus, s) >= height * c_PanFramingBottom, 0f, hi);
        if (ScreenY(peak, hi) > top) return fwd * hi;
        return fwd * FindShift(s => ScreenY(peak, s) > top, lo, hi);
    }

    /// <summary>The largest shift in [lo, hi] for which the test still holds (it holds at lo and fails at hi).</summary>
    private static float FindShift(Func<float, bool> _Holds, float _Lo, float _Hi)
    {
        for (int i = 0; i < 24; i++)
        {
            float mid = (_Lo + _Hi) * 0.5f;
            if (_Holds(mid)) _Lo = mid;
            else _Hi = mid;
        }
        return _Hi;
    }

    private void SetPlayerBlocked(bool _Blocked)
    {
        if (IsPlayerAlive()) m_Player!.SetBlocked(_Blocked, true);
    }

    // ---------- zoom ----------

    /// <summary>The HUD's zoom button: out when zoomed in, in when zoomed out.</summary>
    public void ToggleZoom(Action? _OnEnded = null)
    {
        // The mini-map button shows while zoomed out, so it follows the status before the toggle.
        if (m_ProgressionView.IsAlive()) m_ProgressionView!.EnableMiniMapButton(m_ZoomStatus);
        if (m_ZoomStatus) ZoomOut(_OnEnded);
        else ZoomIn(_OnEnded);
        onZoomButtonUsed?.Invoke(m_ZoomStatus);
    }

    /// <summary>Zooms out to factor 3; while a zoom runs, or when already out, only calls back.</summary>
    public void ZoomOut(Action? _OnEnded = null)
    {
        if (m_IsZooming || !m_ZoomStatus)
        {
            _OnEnded?.Invoke();
            return;
        }
        m_ZoomStatus = false;
        onZoomStatusChanged?.Invoke(false);
        StartSequence(ZoomSequence(c_ZoomDuration, c_ZoomedOutFactor, _OnEnded));
    }

    /// <summary>Zooms back in to factor 1; while a zoom runs, or when already in, only calls back.</summary>
    public void ZoomIn(Action? _OnEnded = null)
    {
        if (m_IsZooming || m_ZoomStatus)
        {
            _OnEnded?.Invoke();
            return;
        }
        m_ZoomStatus = true;
        onZoomStatusChanged?.Invoke(true);
        StartSequence(ZoomSequence(c_ZoomDuration, c_ZoomedInFactor, _OnEnded));
    }

    /// <summary>Zooms to any factor, leaving the zoom status alone and without the running-zoom check.</summary>
    public void PlayZoom(float _ZoomDuration, float _ToZoomFactor, Action? _OnEnded = null) =>
        StartSequence(ZoomSequence(_ZoomDuration, _ToZoomFactor, _OnEnded));

    /// <summary>Raises the factor event every frame and once more with the exact target at the end.</summary>
    private IEnumerator<Wait> ZoomSequence(float _Duration, float _ToFactor, Action? _OnEnded)
    {
        m_IsZooming = true;
        float from = m_ZoomOffsetMultiplier;
        float t = 0f;
        do
        {
            t = Advance(t, _Duration);
            m_ZoomOffsetMultiplier = MathX.Lerp(from, _ToFactor, Ease(m_ZoomCurve, t));
            onZoomFactorChanged?.Invoke(m_ZoomOffsetMultiplier);
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        m_ZoomOffsetMultiplier = _ToFactor;
        onZoomFactorChanged?.Invoke(_ToFactor);
        m_IsZooming = false;
        _OnEnded?.Invoke();
    }

    // ---------- combat and desk ----------

    /// <summary>
    /// Pulls the view back while enemies attack the player. The play offset uses the larger of the zoom and combat
    /// factors, so this shows only when zoomed in closer than the combat factor.
    /// </summary>
    public void EnableCombatMode(bool _Enable)
    {
        if (_Enable == m_IsInCombatMode) return;
        m_IsInCombatMode = _Enable;
        // A running combat sequence is left to finish; the one that ends last leaves its value.
        StartSequence(_Enable ? CombatSequence(1f, m_CombatZoomFactor) : CombatSequence(m_CombatZoomFactor, 1f));
    }

    private IEnumerator<Wait> CombatSequence(float _From, float _To)
    {
        float t = 0f;
        do
        {
            t = Advance(t, m_CombatZoomDuration);
            m_CombatOffsetMultiplier = MathX.Lerp(_From, _To, Ease(m_ZoomCurve, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        m_CombatOffsetMultiplier = _To;
    }

    /// <summary>Moves to the desk view and back; a new call reverses from wherever the view has got to.</summary>
    public void SetDeskCam(bool _Enable)
    {
        if (_Enable == m_IsUpgradeCam) return;
        m_IsUpgradeCam = _Enable;
        StopSequence(m_DeskSequence);
        m_DeskSequence = _Enable
            ? StartSequence(DeskSequence(m_DeskOffset, m_DeskRot))
            : StartSequence(DeskSequence(m_InGameOffset, m_InGameRot));
    }

    private IEnumerator<Wait> DeskSequence(Vector3 _ToOffset, Vector3 _ToRot)
    {
        var fromOffset = m_CamOffset;
        var fromRot = m_CamRot;
        float t = 0f;
        do
        {
            t = Advance(t, m_DeskDuration);
            float k = MathX.Clamp01(Ease(m_DeskCurve, t));
            m_CamOffset = fromOffset + (_ToOffset - fromOffset) * k;
            // Euler angles blend component by component, as authored.
            m_CamRot = fromRot + (_ToRot - fromRot) * k;
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        m_CamOffset = _ToOffset;
        m_CamRot = _ToRot;
    }

    // ---------- planet map ----------

    /// <summary>Scrolls the planet-map view along the world's forward axis.</summary>
    public void PlayMetaScrolling(float _FromZ, float _ToZ, float _StartDelay, float _Duration, AnimationCurve? _Curve, Action? _OnEnded = null)
    {
        StartSequence(MetaScrollSequence(_FromZ, _ToZ, _StartDelay, _Duration, _Curve, _OnEnded));
    }

    private IEnumerator<Wait> MetaScrollSequence(float _FromZ, float _ToZ, float _StartDelay, float _Duration, AnimationCurve? _Curve, Action? _OnEnded)
    {
        m_MetaScrollZ = _FromZ;
        yield return Wait.Seconds(_StartDelay);
        float t = 0f;
        do
        {
            t = Advance(t, _Duration);
            m_MetaScrollZ = MathX.Lerp(_FromZ, _ToZ, Ease(_Curve, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        m_MetaScrollZ = _ToZ;
        _OnEnded?.Invoke();
    }

    /// <summary>An unauthored (missing or empty) curve is the straight line from (0, 0) to (1, 1).</summary>
    private static float Ease(AnimationCurve? _Curve, float _T) =>
        _Curve == null || _Curve.Length == 0 ? MathX.Clamp01(_T) : _Curve.Evaluate(_T);

    /// <summary>One frame's progress through a timed blend; a zero or negative duration ends it at once.</summary>
    private static float Advance(float _T, float _Duration) =>
        _Duration > 0f ? _T + Time.DeltaTime / _Duration : 1f;
}
