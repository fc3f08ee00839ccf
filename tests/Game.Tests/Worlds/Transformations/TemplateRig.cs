using System.Globalization;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Worlds.Transformations;

/// <summary>
/// A headless world on a private assets folder, for world objects authored the way levels author them: a test
/// writes template JSON, spawns it and drives frames. Types of this test assembly may be named in templates.
/// </summary>
public sealed class TemplateRig : TestRig
{
    private int m_TemplateCount;

    public TemplateRig(float frameTime = 1f / 60f)
        : base(new TempAssets("template-rig"), new FakeRemoteVariables(), frameTime, testTypes: true)
    {
    }

    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;
    public int RunningSequences => World.Sequences.RunningCount;

    /// <summary>Writes an asset file (path without ".json").</summary>
    public void AddAsset(string path, string json) => Assets!.WriteAsset(path, json);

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
}
