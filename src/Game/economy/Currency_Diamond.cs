namespace Game;

/// <summary>The component type of diamond templates; behaves as any currency.</summary>
public sealed class Currency_Diamond : Currency { }
