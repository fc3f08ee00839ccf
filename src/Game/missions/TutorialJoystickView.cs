using System.Numerics;
using Engine;

namespace Game;

/// <summary>The first-move tutorial: a hand draws figures of eight over the stick, then the screen hides itself.</summary>
public sealed class TutorialJoystickView : View<TutorialJoystickView>
{
    [Serialized] private RectTransform? m_Hand;
#pragma warning disable CS0169 // Authored with the hand; the loops follow circles instead.
    [Serialized] private AnimationCurve? m_Curve;
#pragma warning restore CS0169
    /// <summary>Seconds of one whole figure of eight.</summary>
    [Serialized] private float m_MoveDuration = 2f;
    /// <summary>Horizontal distance of each loop's centre from the middle.</summary>
    [Serialized] private float m_CenterExtent = 80f;
    [Serialized] private float m_Radius = 80f;
    [Serialized] private int m_DisplayDuration = 4;

    private SequenceHandle? m_MoveSequence;

    public bool IsHandAnimating => m_MoveSequence is { IsRunning: true };

    public override void Show()
    {
        base.Show();
        // Shown again: one hand, and the display time counts from now, so an older run cannot hide it early.
        if (m_MoveSequence != null) StopSequence(m_MoveSequence);
        m_MoveSequence = StartSequence(Move());
    }

    public override void Hide()
    {
        base.Hide();
        if (m_MoveSequence != null) StopSequence(m_MoveSequence);
        m_MoveSequence = null;
    }

    private IEnumerator<Wait> Move()
    {
        float quarter = m_MoveDuration / 4f;
        float timer = 0f;
        while (timer < m_DisplayDuration)
        {
            for (int q = 0; q < 4; q++)
            {
                var (centre, from, to) = Quarter(q);
                float t = 0f;
                do
                {
                    t += quarter > 0f ? Time.DeltaTime / quarter : 1f;
                    timer += Time.DeltaTime;
                    float a = MathX.Lerp(from, to, t);
                    if (m_Hand != null) m_Hand.AnchoredPosition = new Vector2(MathF.Cos(a) * m_Radius + centre.X, MathF.Sin(a) * m_Radius + centre.Y);
                    yield return Wait.NextFrame;
                }
                while (t < 1f);
            }
        }
        Hide();
    }

    /// <summary>Upper left loop left to right, lower right loop, upper right loop back, lower left loop.</summary>
    private (Vector2 Centre, float From, float To) Quarter(int _Index) => _Index switch
    {
        0 => (new Vector2(-m_CenterExtent, 0f), MathF.PI, 0f),
        1 => (new Vector2(m_CenterExtent, 0f), MathF.PI, MathF.Tau),
        2 => (new Vector2(m_CenterExtent, 0f), 0f, MathF.PI),
        _ => (new Vector2(-m_CenterExtent, 0f), MathF.Tau, MathF.PI),
    };
}
