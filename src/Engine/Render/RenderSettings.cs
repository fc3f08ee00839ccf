/*
 * Forwards static properties to the settings object that RenderScene keeps for World.Current, so
 * no value is stored here.
 */
namespace Engine;

public enum FogMode { Linear }

/// <summary>The current world's ambient light and fog, for game code.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on each access, so once World.Current changes, the same property reads and writes
    /// the new world's settings.
    /// </summary>
    private static RenderSettingsState S => RenderScene.Of(World.Current).Settings;

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
}
