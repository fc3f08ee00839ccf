using Engine;

namespace Game;

/// <summary>
/// Plays a state on layer 0: an immediate play jumps to its last pose and holds it (speed 0), a timed play runs
/// it from the start at speed 1. The request is kept in <see cref="LastRequest"/> until the engine has an
/// animator to hand it to.
/// </summary>
public class Transformation_PlayAnimState : Transformation
{
    [Serialized] private string m_StateName = "";

    public AnimatorRequest? LastRequest { get; private set; }

    public override void Play(bool _Immediate)
    {
        LastRequest = _Immediate || m_AlwaysImmediate
            ? AnimatorRequest.State(m_StateName, 1f, 0f)
            : AnimatorRequest.State(m_StateName, 0f, 1f);
    }
}
