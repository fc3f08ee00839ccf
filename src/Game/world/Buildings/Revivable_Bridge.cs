using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// A bridge over a gap that builds up as its price is paid: its construction clip always shows the paid
/// fraction, and once repaired the gap's carving obstacle drops so paths cross it.
/// </summary>
public class Revivable_Bridge : Revivable_Repairable
{
    public const string c_ConstructState = "Construct";

    /// <summary>Closes the gap while the bridge is broken.</summary>
    [Serialized] protected NavObstacle? m_Blocker;

    [Serialized] protected ConstructionAnimator? m_Animator;

    /// <summary>Hidden from the start (scale zero).</summary>
    [Serialized] protected GameObject? m_LeftPart;

    /// <summary>Made at the bridge each time a repaired bridge is refreshed, the load included.</summary>
    [Serialized] protected Template? m_CompletionFX;

    /// <summary>The level start refreshes a revived bridge twice in one frame; one effect is enough.</summary>
    private int m_LastFXFrame = -1;

    public NavObstacle? Blocker => m_Blocker.OrNull();
    public ConstructionAnimator? Animator => m_Animator.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_LeftPart.IsAlive()) m_LeftPart!.Transform.LocalScale = Vector3.Zero;
        Listen(m_NeedCurrency.OrNull(), p => p.onChanged += OnNeedsChanged, p => p.onChanged -= OnNeedsChanged);
    }

    public override void RefreshState()
    {
        base.RefreshState();
        Refresh();
    }

    public override void Validate()
    {
        base.Validate();
        Refresh();
    }

    public void OnNeedsChanged() => PlayConstruct(Progression());

    public void Refresh()
    {
        if (!m_IsRepaired)
        {
            PlayConstruct(Progression());
            return;
        }
        if (m_Blocker.IsAlive()) m_Blocker!.Enabled = false;
        PlayConstruct(1f);
        if (m_CompletionFX != null && m_LastFXFrame != Time.FrameCount)
        {
            m_LastFXFrame = Time.FrameCount;
            World.Instantiate(m_CompletionFX, Transform.Position, Quaternion.Identity, null);
        }
    }

    private float Progression() => m_NeedCurrency.IsAlive() ? m_NeedCurrency!.GetProgression() : 0f;

    private void PlayConstruct(float _NormalizedTime)
    {
        if (m_Animator.IsAlive()) m_Animator!.Play(c_ConstructState, 0, _NormalizedTime);
    }
}
