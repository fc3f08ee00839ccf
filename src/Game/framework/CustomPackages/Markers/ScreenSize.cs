using Engine;

namespace CustomPackages;

/// <summary>A named screen resolution, kept for the editor's presets.</summary>
public sealed class ScreenSize
{
    [Serialized] public string name = "";
    [Serialized] public int width;
    [Serialized] public int height;
}
