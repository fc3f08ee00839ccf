/*
 * Write puts files at paths relative to Root, and Start then opens a host on that folder and
 * returns its world. The random folder name keeps tests that run side by side apart.
 */
using Engine;

namespace Engine.Tests.Render;

/// <summary>A throw-away assets folder with the files a test writes, and a world reading it.</summary>
public sealed class RenderAssetsFixture : IDisposable
{
    public RenderAssetsFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "render-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
    }

    public string Root { get; }

    public HeadlessHost? Host { get; private set; }

    public void Write(string relative, string json)
    {
        var path = Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public World Start()
    {
        Host = new HeadlessHost(new HeadlessOptions { AssetsFolder = Root });
        return Host.World;
    }

    public void Dispose()
    {
        // The host ends before its folder is deleted, so it no longer holds files there. A failed
        // delete with an IOException does not fail the test.
        Host?.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
