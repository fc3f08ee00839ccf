using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The astronaut's animation, without authored clips: named states reached by triggers (at the next frame the
/// state becomes the name of the last trigger still set, and every trigger is used up), float parameters, and procedural poses
/// on the model's parts: a stride with a bob while in a run state, a fall backwards while in a dead state, the
/// rest pose otherwise. The stride's pace follows the "SpeedFactor" parameter.
/// </summary>
public sealed class PlayerAnimator : Behaviour
{
    private const string c_SpeedFactor = "SpeedFactor";

    /// <summary>The part that bobs and falls; its rest pose is its pose at creation.</summary>
    [Serialized] private Transform? m_Body;
    [Serialized] private Transform? m_LeftLeg;
    [Serialized] private Transform? m_RightLeg;
    [Serialized] private Transform? m_LeftArm;
    [Serialized] private Transform? m_RightArm;
    [Serialized] private List<string> m_RunStates = new() { "Run", "RunAttack" };
    [Serialized] private List<string> m_DeadStates = new() { "Die" };
    /// <summary>Strides per second at a speed factor of 1.</summary>
    [Serialized] private float m_StrideRate = 2.2f;
    [Serialized] private float m_SwingAngle = 32f;
    [Serialized] private float m_BobHeight = 0.06f;
    /// <summary>How fast the pose catches up with its target, per second.</summary>
    [Serialized] private float m_Blend = 12f;

    /// <summary>Triggers set and not used up yet, oldest first.</summary>
    private readonly List<string> m_PendingTriggers = new();
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private string m_State = "";
    private float m_StateTime;
    private float m_Phase;
    private float m_Stride;
    private float m_Fall;
    private Vector3 m_BodyRestPos;
    private Quaternion m_BodyRestRot = Quaternion.Identity;

    /// <summary>The state shown now.</summary>
    public string CurrentState => m_State;

    /// <summary>Seconds since the state was entered, counted from the normalised start it was played at.</summary>
    public float StateTime => m_StateTime;

    public bool IsTriggerSet(string _Name) => m_PendingTriggers.Contains(_Name);

    protected override void OnCreate()
    {
        if (m_Body != null)
        {
            m_BodyRestPos = m_Body.LocalPosition;
            m_BodyRestRot = m_Body.LocalRotation;
        }
    }

    public void SetTrigger(string _Name)
    {
        if (string.IsNullOrEmpty(_Name)) return;
        m_PendingTriggers.Remove(_Name);
        m_PendingTriggers.Add(_Name);
    }

    public void ResetTrigger(string _Name) => m_PendingTriggers.Remove(_Name);

    public void SetFloat(string _Name, float _Value) => m_Floats[_Name] = _Value;

    public float GetFloat(string _Name) => m_Floats.TryGetValue(_Name, out float v) ? v : 0f;

    /// <summary>Shows the state at once; pending triggers are dropped, as the state replaces what they led to.</summary>
    public void Play(string _StateName, int _Layer = 0, float _NormalizedTime = 0f)
    {
        m_PendingTriggers.Clear();
        m_State = _StateName;
        m_StateTime = _NormalizedTime;
    }

    /// <summary>No authored clips to blend: the state starts at once; the pose still eases over.</summary>
    public void CrossFade(string _StateName, float _Duration, int _Layer = 0, float _NormalizedTime = 0f) =>
        Play(_StateName, _Layer, _NormalizedTime);

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (m_PendingTriggers.Count > 0)
        {
            m_State = m_PendingTriggers[^1];
            m_StateTime = 0f;
            m_PendingTriggers.Clear();
        }
        else
        {
            m_StateTime += dt;
        }
        Pose(dt);
    }

    private void Pose(float dt)
    {
        bool running = m_RunStates.Contains(m_State);
        bool dead = m_DeadStates.Contains(m_State);
        float ease = MathX.Clamp01(dt * m_Blend);
        m_Stride = MathX.LerpUnclamped(m_Stride, running ? 1f : 0f, ease);
        m_Fall = MathX.LerpUnclamped(m_Fall, dead ? 1f : 0f, ease);

        float speed = m_Floats.TryGetValue(c_SpeedFactor, out float f) ? f : 1f;
        if (running) m_Phase = (m_Phase + dt * m_StrideRate * speed * MathF.PI * 2f) % (MathF.PI * 2f);
        float swing = MathF.Sin(m_Phase) * m_SwingAngle * m_Stride;

        Swing(m_LeftLeg, swing);
        Swing(m_RightLeg, -swing);
        Swing(m_LeftArm, -swing);
        Swing(m_RightArm, swing);

        if (m_Body != null)
        {
            float bob = MathF.Abs(MathF.Sin(m_Phase)) * m_BobHeight * m_Stride;
            m_Body.LocalPosition = m_BodyRestPos + new Vector3(0f, bob, 0f);
            m_Body.LocalRotation = MathX.AngleAxis(-90f * m_Fall, Vector3.UnitX) * m_BodyRestRot;
        }
    }

    private static void Swing(Transform? limb, float degrees)
    {
        if (limb != null) limb.LocalRotation = MathX.AngleAxis(degrees, Vector3.UnitX);
    }
}
