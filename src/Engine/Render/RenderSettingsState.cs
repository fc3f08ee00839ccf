namespace Engine;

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
