using System.Numerics;
using Engine;

namespace Game;

/// <summary>The first-move tutorial: a hand that circles over the joystick area while the screen shows.</summary>
public sealed class TutorialJoystickView : View<TutorialJoystickView>
{
    [Serialized] private RectTransform? m_Hand;
    [Serialized] private float m_HandRadius = 60f;
    /// <summary>Seconds per turn of the hand.</summary>
    [Serialized] private float m_HandPeriod = 1.5f;

    private SequenceHandle? m_HandAnimation;
    private Vector2 m_HandOrigin;

    public bool IsHandAnimating => m_HandAnimation is { IsRunning: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_Hand != null) m_HandOrigin = m_Hand.AnchoredPosition;
    }

    public override void Show()
    {
        base.Show();
        StopHand();
        m_HandAnimation = StartSequence(AnimateHand());
    }

    public override void Hide()
    {
        base.Hide();
        StopHand();
    }

    private void StopHand()
    {
        if (m_HandAnimation == null) return;
        StopSequence(m_HandAnimation);
        m_HandAnimation = null;
        if (m_Hand != null) m_Hand.AnchoredPosition = m_HandOrigin;
    }

    private IEnumerator<Wait> AnimateHand()
    {
        float t = 0f;
        while (true)
        {
            if (m_Hand != null && m_HandPeriod > 0f)
            {
                float a = t / m_HandPeriod * MathF.Tau;
                m_Hand.AnchoredPosition = m_HandOrigin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * m_HandRadius;
            }
            yield return Wait.NextFrame;
            t += Time.UnscaledDeltaTime;
        }
    }
}
