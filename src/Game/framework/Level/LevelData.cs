using Engine;

namespace Game;

/// <summary>One planet of the chain: its name, the template placed in the game scene, its planet-map look and icon.</summary>
public sealed class LevelData : DataAsset
{
    [Serialized] private string m_LevelName = "";

    /// <summary>A template whose root carries the <see cref="Level"/> component.</summary>
    [Serialized] private Template? m_LevelPrefab;

    [Serialized] private Template? m_MetaPlanetPrefab;
    [Serialized] private Sprite? m_PlanetIcon;

    public string LevelName => m_LevelName;
    public Template? LevelPrefab => m_LevelPrefab;
    public Template? MetaPlanetPrefab => m_MetaPlanetPrefab;
    public Sprite? PlanetIcon => m_PlanetIcon;
}
