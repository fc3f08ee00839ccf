/*
 * Shows loading progress as an image's fill amount; without an image, writes do nothing and
 * Progression reads 0.
 */
using Engine;

namespace Game;

public sealed class LoadingView : View<LoadingView>
{
    [Serialized] private Image? m_LoadingBar;

    public void SetProgression(float progression)
    {
        if (m_LoadingBar != null) m_LoadingBar.FillAmount = progression;
    }

    public float Progression => m_LoadingBar?.FillAmount ?? 0f;
}
