using Engine;

namespace Game;

/// <summary>
/// Shows a new model in place of the old one (or beside it with <see cref="m_KeepOld"/>). The new model is
/// hidden at creation. Its animation state is asked for as by <see cref="Transformation_PlayAnimState"/>:
/// the end pose held for an immediate play, from the start for a timed one.
/// </summary>
public class Transformation_SwapModel : Transformation
{
    [Serialized] private GameObject? m_OldModel;
    [Serialized] private GameObject? m_NewModel;
    [Serialized] private string m_NewModelStateName = "";
    [Serialized] private bool m_KeepOld;

    public AnimatorRequest? LastRequest { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_NewModel.IsAlive()) m_NewModel!.SetActive(false);
    }

    public override void Play(bool _Immediate)
    {
        if (m_OldModel.IsAlive()) m_OldModel!.SetActive(m_KeepOld);
        if (m_NewModel.IsAlive()) m_NewModel!.SetActive(true);
        if (m_NewModelStateName.Length > 0)
        {
            LastRequest = _Immediate || m_AlwaysImmediate
                ? AnimatorRequest.State(m_NewModelStateName, 1f, 0f)
                : AnimatorRequest.State(m_NewModelStateName, 0f, 1f);
        }
    }
}
