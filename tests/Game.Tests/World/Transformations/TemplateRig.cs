using System.Globalization;
using Engine;
using Game.Tests.Sound;
using Platform;

namespace Game.Tests.Transformations;

/// <summary>
/// A headless world on a private assets folder, for world objects authored the way levels author them: a test
/// writes template JSON, spawns it and drives frames. Types of this test assembly may be named in templates.
/// </summary>
public sealed class TemplateRig : IDisposable
{
    private readonly string m_Assets;
    private int m_TemplateCount;

    public TemplateRig(float frameTime = 1f / 60f)
    {
        m_Assets = Path.Combine(Path.GetTempPath(), "template-rig-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Assets);
        PlatformServices.Reset();
        Remote = new FakeRemoteVariables();
        PlatformServices.RemoteVariables = Remote;
        Host = new HeadlessHost(new HeadlessOptions
        {
            Assemblies = new[] { typeof(Boot).Assembly, typeof(TemplateRig).Assembly },
            AssetsFolder = m_Assets,
            FrameTime = frameTime,
        });
    }

    public HeadlessHost Host { get; }
    public FakeRemoteVariables Remote { get; }
    public World World => Host.World;
    public int RunningSequences => World.Sequences.RunningCount;

    /// <summary>Writes an asset file (path without ".json").</summary>
    public void AddAsset(string path, string json)
    {
        string file = Path.Combine(m_Assets, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Writes a template and returns it, for fields that take a template.</summary>
    public Template AddTemplate(string path, string json)
    {
        AddAsset(path, json);
        return World.Assets.Load<Template>(path);
    }

    /// <summary>Builds a template from JSON; its creation hooks have run when this returns.</summary>
    public GameObject Spawn(string json)
    {
        string path = "Templates/T" + (m_TemplateCount++).ToString(CultureInfo.InvariantCulture);
        return World.Instantiate(AddTemplate(path, json));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A new world on the same data folder and assets: a restart of the program.</summary>
    public void Restart()
    {
        PlatformServices.RemoteVariables = Remote;
        Host.Restart();
    }

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
        try { Directory.Delete(m_Assets, recursive: true); }
        catch (IOException) { }
    }
}

public static class RigExtensions
{
    public static T Get<T>(this GameObject root, string path) where T : Component
    {
        var t = path.Length == 0 ? root.Transform : root.Transform.Find(path) ?? throw new InvalidOperationException("no child " + path);
        return typeof(T) == typeof(Transform) ? (T)(Component)t : t.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");
    }

    public static GameObject Child(this GameObject root, string path) =>
        (root.Transform.Find(path) ?? throw new InvalidOperationException("no child " + path)).GameObject;
}
