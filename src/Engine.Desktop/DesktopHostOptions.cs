namespace Engine.Desktop;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window size in pixels: the phone's portrait shape by default.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Game";
    public bool Resizable { get; init; } = true;
    /// <summary>Multisampled edges; costly on software renderers.</summary>
    public bool Antialiasing { get; init; } = true;
    /// <summary>Keep multisampling when the window gets a software renderer (by default it is dropped there).</summary>
    public bool AntialiasingOnSoftwareGL { get; init; }
    /// <summary>Stop after this many frames (smoke tests, benchmarks); run until closed when null.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Save the last of <see cref="MaxFrames"/> frames here as a PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>More PNGs, of earlier frames too (before and after pictures of one run); full paths.</summary>
    public IReadOnlyList<FrameScreenshot> ScreenshotsAt { get; init; } = Array.Empty<FrameScreenshot>();
    /// <summary>Feed every frame this many seconds instead of the measured time (repeatable runs).</summary>
    public float? FixedFrameTime { get; init; }
}
