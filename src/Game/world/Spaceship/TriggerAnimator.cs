using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A clip-less animator for simple figures and machines: a trigger enters the state of the same name at the
/// next frame (the last trigger set wins), bobbing states lift a body part up and down, and each listed object
/// is shown only while its state runs (the ship's engine flame while it takes off).
/// </summary>
public sealed class TriggerAnimator : Behaviour
{
    /// <summary>An object shown while one state runs.</summary>
    public sealed class StateObject
    {
        [Serialized] public string m_State = "";
        [Serialized] public GameObject? m_Object;
    }

    /// <summary>A state that bobs the body: height of the hop, hops per second.</summary>
    public sealed class BobState
    {
        [Serialized] public string m_State = "";
        [Serialized] public float m_Height = 0.1f;
        [Serialized] public float m_Rate = 2f;
    }

    [Serialized] private Transform? m_Body;
    [Serialized] private List<BobState> m_BobStates = new();
    [Serialized] private List<StateObject> m_StateObjects = new();

    private string? m_PendingTrigger;
    private string m_State = "";
    private BobState? m_Bob;
    private float m_Phase;
    private Vector3 m_BodyRestPos;

    public string CurrentState => m_State;

    /// <summary>Playback speed of the bobbing states.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The trigger waiting for the next frame, or null.</summary>
    public string? PendingTrigger => m_PendingTrigger;

    protected override void OnCreate()
    {
        if (m_Body != null) m_BodyRestPos = m_Body.LocalPosition;
        ShowStateObjects();
    }

    public void SetTrigger(string _Name)
    {
        if (!string.IsNullOrEmpty(_Name)) m_PendingTrigger = _Name;
    }

    public void ResetTrigger(string _Name)
    {
        if (m_PendingTrigger == _Name) m_PendingTrigger = null;
    }

    protected override void OnUpdate()
    {
        if (m_PendingTrigger != null)
        {
            m_State = m_PendingTrigger;
            m_PendingTrigger = null;
            m_Bob = null;
            foreach (var bob in m_BobStates)
                if (bob.m_State == m_State) m_Bob = bob;
            m_Phase = 0f;
            ShowStateObjects();
        }
        if (m_Body == null) return;
        if (m_Bob == null)
        {
            m_Body.LocalPosition = m_BodyRestPos;
            return;
        }
        m_Phase = (m_Phase + Time.DeltaTime * m_Bob.m_Rate * Speed * MathF.PI) % MathF.PI;
        m_Body.LocalPosition = m_BodyRestPos + new Vector3(0f, MathF.Sin(m_Phase) * m_Bob.m_Height, 0f);
    }

    private void ShowStateObjects()
    {
        foreach (var so in m_StateObjects)
            if (so.m_Object.IsAlive()) so.m_Object!.SetActive(so.m_State == m_State);
    }
}
