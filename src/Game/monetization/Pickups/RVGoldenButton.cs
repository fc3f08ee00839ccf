using Engine;

namespace Game;

/// <summary>The golden button's tap handler; the golden offer it once carried is gone, so a tap does nothing.</summary>
public sealed class RVGoldenButton : Behaviour
{
    public void OnClicked() { }
}
