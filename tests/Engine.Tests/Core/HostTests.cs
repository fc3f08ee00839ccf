/*
 * Checks what a headless host carries over a restart and how its manual clock relates to frames.
 * The constructor writes a small assets folder with one scene under a unique temporary path, and
 * Dispose deletes it, so test cases cannot collide on disk.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class HostTests : IDisposable
{
    private readonly string m_Assets = Path.Combine(Path.GetTempPath(), "engine-host-" + Guid.NewGuid().ToString("N"));

    public HostTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Assets, "Scenes"));
        File.WriteAllText(Path.Combine(m_Assets, "Scenes", "Start.json"), """{ "objects": [ { "name": "P", "components": [ { "type": "Probe" } ] } ] }""");
    }

    public void Dispose() => Directory.Delete(m_Assets, recursive: true);

    [Fact]
    public void A_restart_keeps_the_hosts_seed_assemblies_assets_and_data_folder()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 99,
            AssetsFolder = m_Assets,
            Assemblies = new[] { typeof(HostTests).Assembly },
        });
        var first = host.World;
        // Moves the frame count off zero, so that the zero after the restart means something.
        host.Step(3);

        host.Restart();

        Assert.NotSame(first, host.World);
        Assert.Same(host.World, World.Current);
        Assert.Equal(0, host.FrameCount);
        Assert.Equal(99, host.World.Random.Seed);
        Assert.Equal(host.DataFolder, host.World.DataFolder);
        // The scene names its component only as "Probe", so loading it depends on the assembly
        // list having survived.
        host.World.Scenes.LoadSceneNow("Start"); // the test assembly's types are still known
        Assert.NotNull(GameObject.Find("P"));
    }

    [Fact]
    public void The_manual_clock_moves_only_with_the_frames_and_its_timestamps_follow_it()
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsFolder = m_Assets });
        var clock = host.Clock;
        var start = clock.GetUtcNow();
        long stamp = clock.GetTimestamp();

        host.Step(60);
        // Sixty default frames of 1/60 s make one second, compared to three decimals to allow for
        // rounding.
        Assert.Equal(1.0, (clock.GetUtcNow() - start).TotalSeconds, 3);
        Assert.Equal(1.0, clock.GetElapsedTime(stamp).TotalSeconds, 3);
        Assert.Equal(TimeSpan.Zero, clock.GetUtcNow().Offset);

        // Setting the clock may also move it backwards.
        clock.Set(start.AddDays(-1));
        Assert.Equal(start.AddDays(-1), clock.GetUtcNow());
        Assert.Same(host.Clock, host.World.Clock);
    }
}
