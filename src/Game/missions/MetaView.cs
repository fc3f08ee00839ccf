/*
 * Keeps the loading overlay hidden until PlayLoading, which runs one sequence: raise the
 * background's alpha from 0 to 1, show the text once the screen is black, wait c_LoadDelay, then
 * ask GameManager for the level.
 */
using Engine;

namespace Game;

/// <summary>The planet-map screen: once the ship has landed it fades to black, says so, and loads the next level.</summary>
public sealed class MetaView : View<MetaView>
{
    public const float c_LoadDelay = 0.5f;

    [Serialized] private Image? m_LoadingBackground;
    [Serialized] private Text? m_LoadingText;
    [Serialized] private float m_LoadingDuration = 1f;

    public Image? LoadingBackground => m_LoadingBackground;
    public Text? LoadingText => m_LoadingText;
    public float LoadingDuration => m_LoadingDuration;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_LoadingBackground != null) m_LoadingBackground.Enabled = false;
        if (m_LoadingText != null) m_LoadingText.Enabled = false;
    }

    public void PlayLoading() => StartSequence(Loading());

    private IEnumerator<Wait> Loading()
    {
        var clear = new Color(0f, 0f, 0f, 0f);
        var black = new Color(0f, 0f, 0f, 1f);
        if (m_LoadingBackground != null)
        {
            // Made transparent before it is enabled, so the colour authored in the layout does not
            // flash up.
            m_LoadingBackground.Color = clear;
            m_LoadingBackground.Enabled = true;
        }
        float t = 0f;
        do
        {
            t = MetaPlanet.Advance(t, m_LoadingDuration);
            if (m_LoadingBackground != null) m_LoadingBackground.Color = Color.Lerp(clear, black, t);
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        if (m_LoadingText != null) m_LoadingText.Enabled = true;
        // With the default 1 second fade, loading begins about 1.5 seconds after PlayLoading,
        // which leaves the text time to be seen.
        yield return Wait.Seconds(c_LoadDelay);
        GameManager.Instance?.LoadLevel();
    }
}
