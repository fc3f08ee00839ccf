using Engine;

namespace Game;

/// <summary>
/// A cutting tool: after a lead-in to the first mark, a strike lands every <see cref="Tool.m_GrindFrequency"/>
/// seconds, each as the grinder's animation reaches the next mark; past the last mark it wraps to the first.
/// </summary>
public class Tool_Cut : Tool
{
    /// <summary>Normalised times in the grinder's state at which a strike lands: increasing, below 1, at least one.</summary>
    [Serialized] protected List<float> m_PlayerStateHitPercents = new() { 0.5f };
    [Serialized] protected string m_HitSound = "";

    public override void Play(IGrinder _Grinder)
    {
        base.Play(_Grinder);
        if (m_PlayerStateHitPercents.Count == 0) return;
        StartSequence(Strikes());
    }

    public override void Stop()
    {
        base.Stop();
        StopAllSequences();
    }

    private IEnumerator<Wait> Strikes()
    {
        var marks = m_PlayerStateHitPercents;
        float freq = m_GrindFrequency;
        int k = 0;
        float t = 0f;
        float duration = freq * marks[0];
        while (t < 1f)
        {
            t += duration > 0f ? Time.DeltaTime / duration : 1f;
            m_Grinder?.PlayAnimState(m_PlayerStateName, MathX.Lerp(0f, marks[k], t));
            yield return Wait.NextFrame;
        }
        Strike();
        // A strike may end the grind, and with it this tool.
        if (!m_IsPlaying) yield break;

        while (true)
        {
            float from = marks[k];
            float to = k + 1 < marks.Count ? marks[k + 1] : marks[0] + 1f;
            t = 0f;
            while (t < 1f)
            {
                t += freq > 0f ? Time.DeltaTime / freq : 1f;
                m_Grinder?.PlayAnimState(m_PlayerStateName, MathX.Lerp(from, to, t) % 1f);
                yield return Wait.NextFrame;
            }
            Strike();
            if (!m_IsPlaying) yield break;
            k = k + 1 < marks.Count ? k + 1 : 0;
        }
    }

    private void Strike()
    {
        m_Grinder?.GrindHit();
        PlaySound(m_HitSound);
    }
}
