namespace Engine;

public enum FogMode { Linear }

/// <summary>One world's ambient light and fog.</summary>
public sealed class RenderSettingsState
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.Linear;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>How much of a surface's colour survives at <paramref name="distance"/> from the eye (1 = no fog).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 1f;
        float span = FogEndDistance - FogStartDistance;
        if (span <= 1e-6f) return distance < FogStartDistance ? 1f : 0f;
        return MathX.Clamp01((FogEndDistance - distance) / span);
    }
}

/// <summary>The current world's ambient light and fog, for game code.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderScene.Of(World.Current).Settings;

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
}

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
