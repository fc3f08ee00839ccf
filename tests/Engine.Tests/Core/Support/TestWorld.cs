/*
 * Gives each test a world of its own: a HeadlessHost on a uniquely named temporary folder, plus
 * short ways to make objects, write assets and step frames. A test owns its instance and must
 * dispose it, which shuts the host down and then removes the folder.
 */
namespace Engine.Tests.Core.Support;

/// <summary>
/// A headless world on a temporary assets folder that tests fill with scene, template and data files.
/// The test assembly's component and asset types are known to the files.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(float frameTime = 1f / 60f)
    {
        AssetsFolder = Path.Combine(Path.GetTempPath(), "engine-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(AssetsFolder, "Scenes"));
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            AssetsFolder = AssetsFolder,
            Assemblies = new[] { typeof(TestWorld).Assembly },
            Layers = TestLayers.Table,
        });
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string AssetsFolder { get; }
    public MemoryLogSink Log => Host.LogSink;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Writes assets/RELATIVE.json.</summary>
    public void WriteAsset(string relative, string json)
    {
        // Asset names use forward slashes and carry no extension; both are adapted here, and
        // missing subfolders are created before writing.
        var path = Path.Combine(AssetsFolder, relative.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public GameObject Make(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// The component is added once the object has its parent, so its first hooks already see the
    /// final place in the tree.
    /// </summary>
    public T Make<T>(string name, GameObject? parent = null) where T : Component, new() =>
        Make(name, parent).AddComponent<T>();

    public void Dispose()
    {
        Host.Dispose();
        // An I/O error here, such as a file still held open, leaves the folder behind instead of
        // failing a test that has passed.
        try { Directory.Delete(AssetsFolder, recursive: true); }
        catch (IOException) { }
    }
}
