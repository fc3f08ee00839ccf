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

    public static int Run(bool msaa, string[] levels)
    {
        if (!DisplayProbe.TryFindDisplay(out var problem))
        {
            Console.Error.WriteLine(problem);
            return DisplayProbe.NoDisplayExitCode;
        }
        if (levels.Length == 0) levels = new[] { "1", "2", "3" };
        Console.WriteLine($"Game scene: 540×960, MSAA {(msaa ? "on" : "off")}, uncapped, the astronaut standing still after the start transition");
        foreach (var level in levels) RunLevel(int.Parse(level, CultureInfo.InvariantCulture), msaa);
        return 0;
    }

    private static void RunLevel(int level, bool msaa)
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
        using var world = new World(new WorldOptions { DataFolder = data, Assemblies = Game.Boot.Assemblies });
        world.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
        Game.Boot.Configure(world, new Platform.RemoteVariablesService(dataFolder: world.DataFolder));
        world.Scenes.LoadSceneNow(Game.Boot.FirstScene);
        var host = new DesktopHost(world, new DesktopHostOptions { Antialiasing = msaa, AntialiasingOnSoftwareGL = msaa, Resizable = false, Title = "Render bench: game" });
        host.Open();
        try
        {
            var sw = new Stopwatch();
            int stretch = 0;
            for (int frame = 1; frame <= s_Stretches[^1].To; frame++)
            {
                if (frame == s_Stretches[stretch].From) sw.Restart();
                host.Step();
                if (frame == s_Stretches[stretch].To)
                {
                    if (world.Time.TargetFrameRate > 0) Console.Error.WriteLine($"(capped at {world.Time.TargetFrameRate} fps)");
                    sw.Stop();
                    int n = s_Stretches[stretch].To - s_Stretches[stretch].From;
                    var stats = host.Renderer.Stats;
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"planet {level}: frames {s_Stretches[stretch].From}-{s_Stretches[stretch].To}: {n / sw.Elapsed.TotalSeconds,6:F1} fps   {stats.MeshDraws} mesh draws ({stats.Culled} culled), {stats.TransparentDraws} transparent, {stats.UiGraphics} UI graphics, {stats.LineSegments} line segments, {stats.Particles} particles"));
                    stretch++;
                    if (stretch < s_Stretches.Length && s_Stretches[stretch].From == frame) sw.Restart();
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
