using Engine;

namespace Game;

/// <summary>Sets an animator trigger again and again, at random intervals (a blinking light, a twitching antenna).</summary>
public sealed class PlayEffect : Behaviour
{
    [Serialized] private TriggerAnimator? m_Animator;
    [Serialized] private float m_Speed = 1f;
    /// <summary>x = least, y = most seconds between two triggers.</summary>
    [Serialized] private System.Numerics.Vector2 m_LaunchDelayRange = new(2f, 5f);
    [Serialized] private string m_Trigger = "";

    private float m_LaunchDelay;

    public float LaunchDelay => m_LaunchDelay;

    protected override void OnCreate()
    {
        m_LaunchDelay = DrawDelay();
        if (m_Animator.IsAlive()) m_Animator!.Speed = m_Speed;
    }

    protected override void OnUpdate()
    {
        m_LaunchDelay -= Time.DeltaTime;
        if (m_LaunchDelay > 0f) return;
        m_Animator.OrNull()?.SetTrigger(m_Trigger);
        m_LaunchDelay = DrawDelay();
    }

    private float DrawDelay() => World.Random.Range(m_LaunchDelayRange.X, m_LaunchDelayRange.Y);
}
