using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Render.Bench;

/// <summary>
/// The real game in the window, uncapped, on each stock planet: frames per second over two stretches of one run
/// (so a frame that slows down over time shows), with the draws of a frame and the split between the game's
/// update and the drawing.
/// </summary>
internal static class GameScene
{
    private static readonly (int From, int To)[] s_Stretches = { (100, 600), (600, 1200), (1200, 1800), (1800, 2400), (2400, 3600) };

    /// <summary>With <c>--shots DIR</c>: each planet again at a fixed 1/60 s per frame, a PNG at every stretch's end (same pictures before and after a change).</summary>
    public static int Run(bool msaa, string[] args)
    {
        string? shots = null;
        int frames = s_Stretches[^1].To;
        var levels = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots") shots = Directory.CreateDirectory(Path.GetFullPath(args[++i])).FullName;
            else if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else levels.Add(args[i]);
        }
        if (!DisplayProbe.TryFindDisplay(out var problem))
        {
            Console.Error.WriteLine(problem);
            return DisplayProbe.NoDisplayExitCode;
        }
        if (levels.Count == 0) levels.AddRange(new[] { "1", "2", "3" });
        Console.WriteLine($"Game scene: 540×960, MSAA {(msaa ? "on" : "off")}, uncapped, the astronaut standing still after the start transition");
        foreach (var level in levels)
        {
            RunLevel(int.Parse(level, CultureInfo.InvariantCulture), msaa, shots, frames);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"planet {level}: peak resident memory of the process so far {PeakRssMb():F1} MB"));
        }
        return 0;
    }

    /// <summary>The kernel's high-water mark of this process's resident memory.</summary>
    private static double PeakRssMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static void RunLevel(int level, bool msaa, string? shots, int frames)
    {
        // What the program does: every line to the console (here to a null writer, so the terminal costs nothing).
        Console.SetOut(TextWriter.Null);
        Log.Sink = new ConsoleLogSink();
        string data = Path.Combine(Path.GetTempPath(), "render-bench-game-" + Environment.ProcessId + "-" + level);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(data);
        // The saved level number picks the planet; a fresh install otherwise.
        File.WriteAllText(Path.Combine(data, "remote-variables.json"), "{\"I_TARGET_FRAMERATE\": 0}");
        if (level > 1)
        {
            var store = new Engine.Storage.SaveFileStore(data);
            store.Write("Save/Player.svd", "Level", level);
            store.Write("Save/Player.svd", "GameplayStarted", true);
            store.WriteToDisk("Save/Player.svd");
        }
        using var world = new World(new WorldOptions { DataFolder = data, Assemblies = Game.Boot.Assemblies, Layers = Game.Boot.Layers });
        world.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
        var remote = new Platform.Desktop.RemoteVariablesService(dataFolder: world.DataFolder);
        Platform.Desktop.DesktopPlatform.Install(world, remote);
        Game.Boot.Configure(world, remote);
        world.Scenes.LoadSceneNow(Game.Boot.FirstScene);
        var host = new DesktopHost(world, new DesktopHostOptions
        {
            Antialiasing = msaa,
            AntialiasingOnSoftwareGL = msaa,
            Resizable = false,
            Title = "Render bench: game",
            FixedFrameTime = shots != null ? 1f / 60f : null,
            ScreenshotsAt = shots == null ? Array.Empty<FrameScreenshot>() : s_Stretches.Select(s => s.To).Prepend(s_Stretches[0].From).Select(f => new FrameScreenshot(f, Path.Combine(shots, $"planet{level}-{f}.png"))).ToArray(),
        });
        host.Open();
        try
        {
            var sw = new Stopwatch();
            int stretch = 0;
            // Where a frame goes: up to the render pass (input, scripts, physics), the render pass (our draw calls),
            // and after it (end of frame and the present, where a software GL rasterises).
            // The processor time of every thread: a software GL rasterises on a pool of its own.
            var cpu = TimeSpan.Zero;
            long stepStart = 0, renderEnd = 0, update = 0, render = 0, present = 0;
            var draw = world.Render!;
            world.Render = () =>
            {
                long renderStart = Stopwatch.GetTimestamp();
                update += renderStart - stepStart;
                draw();
                renderEnd = Stopwatch.GetTimestamp();
                render += renderEnd - renderStart;
            };
            for (int frame = 1; frame <= frames; frame++)
            {
                if (stretch < s_Stretches.Length && frame == s_Stretches[stretch].From)
                {
                    sw.Restart();
                    update = render = present = 0;
                    cpu = Process.GetCurrentProcess().TotalProcessorTime;
                }
                stepStart = Stopwatch.GetTimestamp();
                host.Step();
                present += Stopwatch.GetTimestamp() - renderEnd;
                if (stretch < s_Stretches.Length && frame == s_Stretches[stretch].To)
                {
                    if (world.Time.TargetFrameRate > 0) Console.Error.WriteLine($"(capped at {world.Time.TargetFrameRate} fps)");
                    sw.Stop();
                    int n = s_Stretches[stretch].To - s_Stretches[stretch].From;
                    var stats = host.Renderer.Stats;
                    double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / n;
                    double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / n;
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"planet {level}: frames {s_Stretches[stretch].From}-{s_Stretches[stretch].To}: {n / sw.Elapsed.TotalSeconds,6:F1} fps   ms per frame: all threads' processor {cpuMs:F1}, update {ms(update):F2}, render {ms(render):F2}, present {ms(present):F2}   {stats.MeshDraws} mesh draws ({stats.BatchedParts} in {stats.BatchDrawCalls} batched draw calls, {stats.Culled} culled), {stats.Vertices} vertices, {stats.TransparentDraws} transparent, {stats.UiGraphics} UI graphics, {stats.LineSegments} line segments, {stats.Particles} particles"));
                    stretch++;
                    if (stretch < s_Stretches.Length && s_Stretches[stretch].From == frame)
                    {
                        sw.Restart();
                        update = render = present = 0;
                        cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    }
                }
            }
        }
        finally
        {
            host.Close();
            Directory.Delete(data, true);
        }
    }
}
