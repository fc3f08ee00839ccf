using Engine;

namespace Game;

/// <summary>
/// A flip-book on an image: one pass through <see cref="m_Frames"/> lasts <see cref="m_Duration"/> seconds. At
/// most one frame advances per rendered frame; without looping the last frame stays.
/// </summary>
public sealed class UISpriteAnim : Behaviour
{
    [Serialized] private Image? m_Image;
    [Serialized] private Sprite[] m_Frames = Array.Empty<Sprite>();
    [Serialized] private float m_Duration = 1f;
    [Serialized] private bool m_Loop;
    private int m_FrameIndex;
    private float m_FrameTime;
    private float m_TimeByFrame;

    public int FrameIndex => m_FrameIndex;

    protected override void OnEnabled()
    {
        m_FrameIndex = 0;
        m_FrameTime = 0f;
        m_TimeByFrame = m_Frames.Length > 0 ? m_Duration / m_Frames.Length : 0f;
        ShowFrame();
    }

    protected override void OnUpdate()
    {
        if (m_FrameTime > m_TimeByFrame && m_Frames.Length > 0)
        {
            if (m_FrameIndex < m_Frames.Length - 1)
            {
                m_FrameIndex++;
                m_FrameTime = 0f;
                ShowFrame();
            }
            else if (m_Loop)
            {
                m_FrameIndex = 0;
                m_FrameTime = 0f;
                ShowFrame();
            }
        }
        m_FrameTime += Time.DeltaTime;
    }

    private void ShowFrame()
    {
        if (m_Image != null && m_FrameIndex < m_Frames.Length) m_Image.Sprite = m_Frames[m_FrameIndex];
    }
}
