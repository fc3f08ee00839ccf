using Engine;

namespace Game;

/// <summary>The root component of a level's template.</summary>
public sealed class Level : SingletonMB<Level>
{
    /// <summary>True while a goal step's camera transition runs.</summary>
    [Serialized] public bool m_IsDoingTransition;
}
