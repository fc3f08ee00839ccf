namespace Game;

/// <summary>The online-reward pop-up.</summary>
public sealed class OnLineReawrd : View<OnLineReawrd>
{
}
