using Engine;

namespace Game;

/// <summary>Counts the moments that may lead to the rating prompt.</summary>
public sealed class RateManager : SingletonMB<RateManager>
{
    private int m_CustomEvents;

    public int CustomEventCount => m_CustomEvents;

    public void IncreaseCustomEvents() => m_CustomEvents++;
}
