using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A saved worker's figure at the level's end: it walks to the ship, stops short of it and cheers, facing the
/// back of the scene. The level creates one per worker; nothing is saved.
/// </summary>
public sealed class WorkerEnding : Behaviour
{
    public enum State
    {
        GO_TO_SPACESHIP = 0,
        HAPPY_STANCE = 1,
    }

    private const string c_WalkTrigger = "Walk";
    private const string c_HappyTrigger = "Happy";
    private const string c_EmissionColor = "_EmissionColor";

    [Serialized] private MeshRenderer? m_Renderer;
    [Serialized] private TriggerAnimator? m_Animator;
    [Serialized] private float m_Speed = 4f;
    [Serialized] private float m_SpaceshipDistance = 4f;
    [Serialized] private Template? m_HappyFX;

    private State m_State;
    private Vector3 m_TargetDir;
    private Vector3 m_SpaceshipTarget;

    public State CurrentState => m_State;
    public Vector3 TargetDir => m_TargetDir;

    /// <summary>Called once by the level right after the figure is made; a currency colours the suit as its worker's.</summary>
    public void Init(Vector3 _SpaceshipTarget, CurrencyData? _CurrencyData)
    {
        m_SpaceshipTarget = _SpaceshipTarget;
        if (_CurrencyData != null && m_Renderer.IsAlive()) Colour(m_Renderer!, _CurrencyData);
        SetState(State.GO_TO_SPACESHIP);
    }

    private void Colour(MeshRenderer _Renderer, CurrencyData _Data)
    {
        var materials = _Renderer.Materials;
        if (materials.Count < 3)
        {
            Log.Warning("[WorkerEnding] " + Name + " needs three materials to wear its worker's colours");
            return;
        }
        materials[1].Color = _Data.m_WorkerSuitColor;
        materials[1].SetColor(c_EmissionColor, _Data.m_WorkerEmissiveColor);
        materials[2].Color = _Data.m_WorkerTopColor;
        materials[2].SetColor(c_EmissionColor, _Data.m_WorkerEmissiveColor);
    }

    private void SetState(State _State)
    {
        m_State = _State;
        switch (_State)
        {
            case State.GO_TO_SPACESHIP:
                m_Animator.OrNull()?.SetTrigger(c_WalkTrigger);
                break;
            case State.HAPPY_STANCE:
                m_Animator.OrNull()?.SetTrigger(c_HappyTrigger);
                m_TargetDir = -Vector3.UnitZ;
                if (m_HappyFX != null) World.Instantiate(m_HappyFX, Transform.Position, Quaternion.Identity);
                break;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (m_State == State.GO_TO_SPACESHIP && GoToTarget(m_SpaceshipTarget, m_SpaceshipDistance, dt))
            SetState(State.HAPPY_STANCE);
        if (m_TargetDir.LengthSquared() > 0f)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, MathX.LookRotation(m_TargetDir), MathX.Clamp01(dt * 10f));
    }

    /// <summary>
    /// One frame of the walk: a full step, or the rest of the way to exactly <paramref name="_Tolerance"/> from
    /// the target. Arrival is reported only when less than a step was left beyond the tolerance.
    /// </summary>
    private bool GoToTarget(Vector3 _Target, float _Tolerance, float _DeltaTime)
    {
        var offset = _Target - Transform.Position;
        m_TargetDir = MathX.SafeNormalize(offset);
        float distance = offset.Length();
        float step = m_Speed * _DeltaTime;
        float move = _Tolerance > distance - step ? distance - _Tolerance : step;
        Transform.Position += m_TargetDir * move;
        return distance - step < _Tolerance;
    }
}
