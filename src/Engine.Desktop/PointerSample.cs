using System.Numerics;

namespace Engine.Desktop;

/// <summary>The pointer for one frame: held or not, where (window pixels, origin at the bottom left).</summary>
public readonly record struct PointerSample(bool Held, Vector2 Position);
