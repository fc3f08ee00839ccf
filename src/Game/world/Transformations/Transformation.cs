using Engine;

namespace Game;

/// <summary>
/// One effect of a look (alive, dead, repaired...): told to <see cref="Play"/> its end look, either at once
/// (a state restored at load) or as a visible transition, and to <see cref="Stop"/> a running transition.
/// The base does nothing; each kind decides what immediate and timed mean, and whether it honours
/// <see cref="m_AlwaysImmediate"/> and answers <see cref="Stop"/>.
/// </summary>
public class Transformation : Behaviour
{
    /// <summary>Kinds that honour it treat every play as immediate.</summary>
    [Serialized] protected bool m_AlwaysImmediate;

    public bool AlwaysImmediate => m_AlwaysImmediate;

    public virtual void Play(bool _Immediate) { }

    /// <summary>Stops this kind's running transitions, leaving the values where the last step put them.</summary>
    public virtual void Stop() { }

    /// <summary>Scaled time of the frame a transition step runs in (never the fixed step).</summary>
    protected float FrameTime => World.Time.FrameDeltaTime;
}
