/*
 * Lets callers set a particle system's start colour as an extension call.
 */
using Engine;

namespace CustomPackages;

public static class ExtensionMethodsParticle
{
    public static void SetColor(this ParticleSystem _System, Color _Color) => _System.StartColor = _Color;
}
