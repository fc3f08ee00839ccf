namespace Engine.Desktop;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int Cameras, MeshDraws, Vertices, Culled, TransparentDraws, Particles, LineSegments, WorldCanvases, OverlayCanvases, UiGraphics;

    /// <summary>Of <see cref="MeshDraws"/>, the parts merged into batches, and the draw calls those batches took.</summary>
    public int BatchedParts, BatchDrawCalls;
}
