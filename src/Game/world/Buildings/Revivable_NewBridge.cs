using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// A bridge with no price: it builds itself when oxygen reaches it. Its built state is never saved; revival
/// is recomputed at every load, which builds it again at once.
/// </summary>
public class Revivable_NewBridge : Revivable
{
    /// <summary>A self-build takes 1 / this many seconds.</summary>
    private const float c_BuildSpeed = 2f;

    [Serialized] protected NavObstacle? m_Blocker;
    [Serialized] protected ConstructionAnimator? m_Animator;
    [Serialized] protected GameObject? m_LeftPart;

    /// <summary>Authored for symmetry with the paid bridge; this kind never makes it.</summary>
    [Serialized] protected Template? m_CompletionFX;
    /// <summary>Builds when <see cref="m_Bubble"/> reaches <see cref="m_BubbleStepIndex"/> instead of at its own revival.</summary>
    [Serialized] protected bool m_UnlockedByBubble;
    [Serialized] protected BubbleSpot? m_Bubble;
    [Serialized] protected int m_BubbleStepIndex;

    protected bool m_IsRepaired;

    public bool IsRepaired() => m_IsRepaired;
    public NavObstacle? Blocker => m_Blocker.OrNull();
    public ConstructionAnimator? Animator => m_Animator.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_LeftPart.IsAlive()) m_LeftPart!.Transform.LocalScale = Vector3.Zero;
        if (m_UnlockedByBubble) Listen(m_Bubble, b => b.onInflate += OnBubbleInflated, b => b.onInflate -= OnBubbleInflated);
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (m_UnlockedByBubble && m_Bubble.IsAlive() && m_Bubble!.IsInflated() && m_Bubble.GetInflateLevel() >= m_BubbleStepIndex)
            Repair(true);
    }

    public override void Revive(bool _Immediate)
    {
        bool wasRevived = m_IsRevived;
        base.Revive(_Immediate);
        if (!wasRevived && !m_UnlockedByBubble) Repair(_Immediate);
    }

    /// <summary>The bubble's own level decides, not the event's argument.</summary>
    public void OnBubbleInflated(int _InflateLevel)
    {
        if (!m_UnlockedByBubble || m_IsRepaired || !m_Bubble.IsAlive()) return;
        if (m_Bubble!.GetInflateLevel() >= m_BubbleStepIndex) Repair(false);
    }

    public void Repair(bool _Immediate)
    {
        if (m_IsRepaired) return;
        m_IsRepaired = true;
        if (_Immediate) Finish();
        else StartSequence(PlayRevive());
    }

    private IEnumerator<Wait> PlayRevive()
    {
        float t = 0f;
        while (t < 1f)
        {
            t += c_BuildSpeed * World.Time.FrameDeltaTime;
            PlayConstruct(t);
            yield return Wait.NextFrame;
        }
        Finish();
    }

    private void Finish()
    {
        if (m_Blocker.IsAlive()) m_Blocker!.Enabled = false;
        PlayConstruct(1f);
    }

    private void PlayConstruct(float _NormalizedTime)
    {
        if (m_Animator.IsAlive()) m_Animator!.Play(Revivable_Bridge.c_ConstructState, 0, _NormalizedTime);
    }
}
