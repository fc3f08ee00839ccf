/*
 * Boots a headless host and points Qv.AndroidBridge at a DesktopJavaBridge, so a test can step
 * frames and then read the log lines and the names of the Java calls made.
 */
using Engine;
using Platform;

namespace Game.Tests.Sdk;

/// <summary>A headless world whose SDK Java side is a fresh desktop stand-in; the log is captured.</summary>
public sealed class SdkWorld : IDisposable
{
    public SdkWorld(string? assetsFolder = null)
    {
        PlatformServices.Reset();
        Host = new HeadlessHost(new HeadlessOptions { Assemblies = Boot.Assemblies, AssetsFolder = assetsFolder });
        Java = new DesktopJavaBridge();
        // The bridge is a static, so this assignment replaces whichever one was there before.
        Qv.AndroidBridge.Java = Java;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public DesktopJavaBridge Java { get; }

    public IEnumerable<string> Lines => Host.LogSink.Messages;

    public void Step(int frames = 1) => Host.Step(frames);

    public IEnumerable<string> Methods => Java.Calls.Select(c => c.Method);

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
    }
}
