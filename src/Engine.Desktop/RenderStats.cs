namespace Engine.Desktop;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int Cameras, MeshDraws, Vertices, Culled, TransparentDraws, Particles, LineSegments, WorldCanvases, OverlayCanvases, UiGraphics;
}
