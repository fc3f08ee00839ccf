using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A flat quad whose material clears the fog in a ring: the shader reads the centre, radius and edge
/// thickness; the quad is scaled to cover the disc.
/// </summary>
public sealed class FogClearZone : Behaviour
{
    [Serialized] private MeshRenderer? m_Renderer;

    public MeshRenderer? Renderer => m_Renderer.OrNull();

    public void Init(Vector3 _Center, float _Radius, float _Thickness)
    {
        if (!m_Renderer.IsAlive()) return;
        var material = m_Renderer!.Material;
        material.SetVector("_Center", new Vector4(_Center.X, _Center.Y, _Center.Z, 0f));
        material.SetFloat("_Radius", _Radius);
        material.SetFloat("_Thickness", _Thickness);
        m_Renderer.Transform.LocalScale = new Vector3(2f * _Radius, 1f, 2f * _Radius);
    }
}
