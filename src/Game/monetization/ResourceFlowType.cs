namespace Game;

/// <summary>Whether a resource event gives the player something or takes it.</summary>
public enum ResourceFlowType { Source, Sink }
