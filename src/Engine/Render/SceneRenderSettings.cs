/*
 * Copies serialized light and fog values into the settings of the component's own world, which
 * need not be World.Current.
 */
namespace Engine;

/// <summary>A scene's lighting and fog, applied to its world when the object is enabled.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    [Serialized] private Color m_AmbientColor = new(0.45f, 0.47f, 0.52f);
    [Serialized] private bool m_Fog;
    [Serialized] private FogMode m_FogMode = FogMode.Linear;
    [Serialized] private Color m_FogColor = new(0.5f, 0.5f, 0.5f);
    [Serialized] private float m_FogStartDistance;
    [Serialized] private float m_FogEndDistance = 300f;

    protected override void OnEnabled() => Apply();

    /// <summary>
    /// Overwrites all six values, including any set earlier through RenderSettings, so the last
    /// component applied to a world wins.
    /// </summary>
    public void Apply()
    {
        var s = RenderScene.Of(World).Settings;
        s.AmbientColor = m_AmbientColor;
        s.Fog = m_Fog;
        s.FogMode = m_FogMode;
        s.FogColor = m_FogColor;
        s.FogStartDistance = m_FogStartDistance;
        s.FogEndDistance = m_FogEndDistance;
    }
}
