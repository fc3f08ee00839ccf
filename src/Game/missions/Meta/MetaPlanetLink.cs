/*
 * Draws the link between two planets from the world positions given to Init, which sets the line,
 * the particle effect and the material's opacity in one pass. Each of the three is optional and
 * skipped when absent.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The line between two neighbouring planets of the planet map: bright up to the planet about to be played.</summary>
public sealed class MetaPlanetLink : Behaviour
{
    public const float c_InactiveAlpha = 0.2f;

    [Serialized] private CustomPackages.LineRendererPlus? m_LinkRenderer;
    [Serialized] private MeshRenderer? m_LinkMeshRenderer;
    [Serialized] private ParticleSystem? m_LinkEffect;

    public CustomPackages.LineRendererPlus? LinkRenderer => m_LinkRenderer;
    public ParticleSystem? LinkEffect => m_LinkEffect;
    public Material? LinkMaterial => m_LinkMeshRenderer.IsAlive() ? m_LinkMeshRenderer!.Material : null;

    public void Init(Vector3 _FromPos, Vector3 _ToPos, bool _IsActiveLink)
    {
        // The line takes its points in this object's local space, while the effect below is placed
        // with the world positions.
        var from = Transform.InverseTransformPoint(_FromPos);
        var to = Transform.InverseTransformPoint(_ToPos);
        if (m_LinkRenderer != null)
        {
            // Cleared first so that calling Init again replaces the two points; Generate then
            // builds the line from them.
            m_LinkRenderer.Positions.Clear();
            m_LinkRenderer.Positions.Add(from);
            m_LinkRenderer.Positions.Add(to);
            m_LinkRenderer.Generate();
        }

        if (m_LinkEffect.IsAlive())
        {
            var effect = m_LinkEffect!;
            effect.GameObject.SetActive(_IsActiveLink);
            effect.Transform.Position = _FromPos;
            var direction = _ToPos - _FromPos;
            // Two planets at the same spot give no direction, so the effect keeps its rotation.
            if (direction.LengthSquared() > 0f) effect.Transform.Rotation = MathX.LookRotation(direction);
        }

        var material = LinkMaterial;
        // Only the alpha changes, to 1 or 0.2; the material keeps its own colour.
        if (material != null) material.Color = material.Color.WithAlpha(_IsActiveLink ? 1f : c_InactiveAlpha);
    }
}
