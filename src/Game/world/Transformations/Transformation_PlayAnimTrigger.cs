using Engine;

namespace Game;

/// <summary>
/// Sets a trigger: the end trigger for an immediate play, the transition trigger for a timed one. The request is
/// kept in <see cref="LastRequest"/> until the engine has an animator to hand it to.
/// </summary>
public class Transformation_PlayAnimTrigger : Transformation
{
    [Serialized] private string m_TransitionTrigger = "";
    [Serialized] private string m_EndTrigger = "";

    public AnimatorRequest? LastRequest { get; private set; }

    public override void Play(bool _Immediate) =>
        LastRequest = AnimatorRequest.Trigger(_Immediate || m_AlwaysImmediate ? m_EndTrigger : m_TransitionTrigger);
}
