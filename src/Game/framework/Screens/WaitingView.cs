namespace Game;

/// <summary>A waiting screen with no behaviour of its own.</summary>
public sealed class WaitingView : View<WaitingView> { }
