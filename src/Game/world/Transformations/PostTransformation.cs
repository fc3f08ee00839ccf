using Engine;

namespace Game;

/// <summary>
/// A kind that drives a list of targets to an end value in one timed sequence, then plays an optional container
/// of post-transformations: immediately after an immediate play, timed when its own sequence ends.
/// </summary>
public abstract class PostTransformation : Transformation
{
    [Serialized] protected bool m_HasPostTransfos;
    [Serialized] protected GameObject? m_PostTransfosContainer;

    private List<Transformation> m_PostTransfos = new();

    /// <summary>Guards against two kinds whose post-containers hold each other.</summary>
    private bool m_InImmediatePlay;

    public IReadOnlyList<Transformation> PostTransfos => m_PostTransfos;

    protected abstract int TargetCount { get; }

    protected abstract void WriteEnd();

    protected abstract IEnumerator<Wait> Timed();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_HasPostTransfos) m_PostTransfos = TransformationContainer.GatherPost(m_PostTransfosContainer, this);
    }

    public override void Play(bool _Immediate)
    {
        if (_Immediate || m_AlwaysImmediate)
        {
            if (m_InImmediatePlay) return;
            m_InImmediatePlay = true;
            try
            {
                WriteEnd();
                if (m_HasPostTransfos) TransformationContainer.Play(m_PostTransfos, true);
            }
            finally { m_InImmediatePlay = false; }
            return;
        }
        if (TargetCount == 0) return;
        StartSequence(Timed());
    }

    public override void Stop() => StopAllSequences();

    protected void End()
    {
        WriteEnd();
        if (m_HasPostTransfos) TransformationContainer.Play(m_PostTransfos, false);
    }
}
