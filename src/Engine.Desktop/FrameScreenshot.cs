namespace Engine.Desktop;

/// <summary>A PNG of frame <see cref="Frame"/> (counted from 1, as <see cref="DesktopHostOptions.MaxFrames"/> counts).</summary>
public sealed record FrameScreenshot(int Frame, string Path);
