using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Decoration;

/// <summary>A template rig that also holds the game's own decoration templates, as the levels use them.</summary>
public sealed class DecorationRig : IDisposable
{
    public DecorationRig()
    {
        Rig = new TemplateRig();
        Rig.Assets!.CopyFromRepo("Templates/Decoration");
    }

    public TemplateRig Rig { get; }
    public World World => Rig.World;
    public MemoryLogSink Log => Rig.Log;

    public Template Template(string path) => World.Assets.Load<Template>(path);

    public GameObject Spawn(string json) => Rig.Spawn(json);

    public void Step(int frames = 1) => Rig.Step(frames);

    public void Dispose() => Rig.Dispose();
}

/// <summary>A bare goal step that lets a test use the fog-clear calls its kinds make.</summary>
public sealed class FogProbeStep : GoalStep
{
    public void Create(Template prefab, System.Numerics.Vector3 center, float radius, float thickness) =>
        CreateFogClearZone(prefab, center, radius, thickness);

    public void Remove() => DestroyFogClearZone();
}

/// <summary>Writes down whether a camera was on during the late update pass that follows its owner's.</summary>
public sealed class CameraProbe : Behaviour
{
    [Serialized] private Camera? m_Camera;

    public List<bool> SeenEnabled { get; } = new();

    protected override void OnLateUpdate() => SeenEnabled.Add(m_Camera!.Enabled);
}
