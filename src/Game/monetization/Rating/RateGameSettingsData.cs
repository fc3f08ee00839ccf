using Engine;

namespace Game;

/// <summary>The rating prompt's settings: the store id and how many custom events come before the prompt.</summary>
public sealed class RateGameSettingsData : DataAsset
{
    [Serialized] public string m_AndroidAppId = "";
    [Serialized] public int m_MinCustomEvents = 5;
}
