namespace Engine;

public enum LightType { Directional }

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    [Serialized] private LightType m_Type = LightType.Directional;
    [Serialized] private Color m_Color = Color.White;
    [Serialized] private float m_Intensity = 1f;

    public LightType Type { get => m_Type; set => m_Type = value; }
    public Color Color { get => m_Color; set => m_Color = value; }
    public float Intensity { get => m_Intensity; set => m_Intensity = MathF.Max(0f, value); }

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnabled() => RenderScene.Of(World).Add(this);
    protected override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
