using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A ship with one price: a repairable whose repair, once every worker is saved, starts the level's end. It
/// clears a disc of fog around itself for the level's life and takes off like the many-step ship.
/// </summary>
public class Revivable_SpaceShip : Revivable_Repairable, ITrigger
{
    private const string c_TriggerLayer = "Trigger";

    [Serialized] protected TriggerAnimator? m_TakeoffAnimator;
    [Serialized] protected float m_TakeoffDuration = 3f;
    [Serialized] protected float m_TakeoffHeight = 40f;
    [Serialized] protected AnimationCurve? m_TakeoffCurve;
    [Serialized] protected MeshRenderer? m_GroundEffect;
    [Serialized] protected Template? m_FogClearZonePrefab;
    [Serialized] protected float m_FogClearZoneRadius = 12f;
    [Serialized] protected float m_FogClearZoneThickness = 3f;

    protected FSMManager? m_FSMManager;
    protected ProgressionView? m_ProgressionView;
    protected Level? m_Level;
    protected FogClearZone? m_FogClearZone;

    public FogClearZone? FogClearZone => m_FogClearZone.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_FSMManager = FSMManager.Instance;
        m_ProgressionView = ProgressionView.Instance;
        m_Level = Level.Instance;
        if (m_FogClearZonePrefab != null)
        {
            var p = Transform.Position;
            var center = new Vector3(p.X, 0f, p.Z);
            var parent = m_Level.IsAlive() ? m_Level!.Transform : Transform.Parent;
            var zone = World.Instantiate(m_FogClearZonePrefab, center, Quaternion.Identity, parent).GetComponent<FogClearZone>();
            if (zone == null) Log.Error("[Revivable_SpaceShip] The fog template of " + Name + " has no FogClearZone");
            else
            {
                zone.Init(center, m_FogClearZoneRadius, m_FogClearZoneThickness);
                m_FogClearZone = zone;
            }
        }
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    /// <summary>A ship restored as repaired must report its zone again, or it could never launch after a restart.</summary>
    public override void RefreshState()
    {
        base.RefreshState();
        if (m_IsRepaired) GameObject.LayerName = c_TriggerLayer;
    }

    /// <summary>The repair, then the launch check; a failed check leaves the ship's zone to run it again on entry.</summary>
    public override void Validate()
    {
        base.Validate();
        if (!CheckValidation()) GameObject.LayerName = c_TriggerLayer;
    }

    public bool CheckValidation() =>
        m_IsRepaired && SpaceshipLaunchCheck.Run(m_FSMManager, m_Level, Player.Instance, m_ProgressionView);

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase != GamePhase.LAUNCH) return;
        StartSequence(SpaceshipTakeoff.Run(Transform, m_TakeoffAnimator.OrNull(), m_GroundEffect.OrNull(),
            m_TakeoffDuration, m_TakeoffHeight, m_TakeoffCurve, OnTakeoffEnded));
    }

    private void OnTakeoffEnded()
    {
        if (!m_FSMManager.IsAlive()) m_FSMManager = FSMManager.Instance;
        m_FSMManager?.ChangePhase(GamePhase.META_VIEW);
    }

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public void OnEnter()
    {
        if (m_IsRepaired) CheckValidation();
    }

    public void OnStopInside() { }

    public void OnExit() { }

    public bool IsSafeZone() => false;
}
