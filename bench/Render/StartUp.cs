using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Render.Bench;

/// <summary>
/// Launch to play, as the program does it, split by stage: process start, assets and the first scene, the window,
/// the first frame, the game scene's first frame, the first frame of the start transition and the first GAME frame.
/// Run it as a fresh process each time (farm-bench repeats it): the .NET start-up is part of the figure.
/// </summary>
internal static class StartUp
{
    public static int Run(bool msaa)
    {
        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double sinceLaunch() => (DateTime.UtcNow - launched).TotalMilliseconds;
        var marks = new List<(string, double)> { ("process up (runtime start, JIT of Main)", sinceLaunch()) };
        var stages = new List<string>();
        // Every frame over 50 ms, to find what stutters.
        var slow = new List<string>();
        Log.Sink = new MemoryLogSink();
        string data = Path.Combine(Path.GetTempPath(), "render-bench-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            using var world = new World(new WorldOptions { DataFolder = data, Assemblies = Game.Boot.Assemblies, Layers = Game.Boot.Layers });
            world.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
            var remote = new Platform.Desktop.RemoteVariablesService(dataFolder: world.DataFolder);
            Platform.Desktop.DesktopPlatform.Install(world, remote);
            Game.Boot.Configure(world, remote);
            world.Scenes.LoadSceneNow(Game.Boot.FirstScene);
            marks.Add(("world and the first scene", sinceLaunch()));
            var host = new DesktopHost(world, new DesktopHostOptions { Antialiasing = msaa, Resizable = false });
            host.Open();
            marks.Add(("window open (with the renderer probe)", sinceLaunch()));
            // A slow frame's split: up to the render pass, the render pass, and after it (the present).
            long stepStart = 0, renderStart = 0, renderEnd = 0;
            var draw = world.Render!;
            world.Render = () =>
            {
                renderStart = Stopwatch.GetTimestamp();
                draw();
                renderEnd = Stopwatch.GetTimestamp();
            };
            double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
            try
            {
                host.Step();
                marks.Add(("first frame", sinceLaunch()));
                bool inGame = false, transition = false;
                // Per stage: how many frames, their game time, and the slowest frame's wall time (machine work
                // shows as a long frame; the loading screen's waits as many short ones).
                int frames = 0;
                double gameTime = 0, slowest = 0, busy = 0;
                void EndStage(string name)
                {
                    stages.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{name,-42} {frames,5} frames, {gameTime,6:F2} s of game time, {busy,6:F0} ms of frame work, slowest frame {slowest,5:F0} ms"));
                    frames = 0;
                    gameTime = slowest = busy = 0;
                }
                for (int i = 0; i < 5000; i++)
                {
                    long t0 = stepStart = Stopwatch.GetTimestamp();
                    host.Step();
                    long t1 = Stopwatch.GetTimestamp();
                    double ms = Ms(t0, t1);
                    frames++;
                    gameTime += world.Time.UnscaledDeltaTime;
                    busy += ms;
                    slowest = Math.Max(slowest, ms);
                    if (ms > 50)
                        slow.Add(string.Create(CultureInfo.InvariantCulture,
                            $"frame {i + 2,4} {ms,5:F0} ms (update {Ms(stepStart, renderStart):F0}, render {Ms(renderStart, renderEnd):F0}, present {Ms(renderEnd, t1):F0}), scene {world.ActiveScene.Name}, phase {(Game.FSMManager.Instance.IsAlive() ? Game.FSMManager.Instance!.CurrentPhase.ToString() : "-")}"));
                    if (!inGame && world.ActiveScene.Name == "Game")
                    {
                        inGame = true;
                        marks.Add(("first frame of the game scene", sinceLaunch()));
                        EndStage("loading scene (its last frame builds Game)");
                    }
                    var fsm = Game.FSMManager.Instance;
                    if (!fsm.IsAlive()) continue;
                    if (!transition && fsm!.CurrentPhase >= Game.GamePhase.START_TRANSITION)
                    {
                        transition = true;
                        marks.Add(("first frame of the start transition", sinceLaunch()));
                        EndStage("game scene to the start transition");
                    }
                    if (fsm!.CurrentPhase == Game.GamePhase.GAME)
                    {
                        marks.Add(("first GAME frame (play)", sinceLaunch()));
                        EndStage("start transition");
                        break;
                    }
                }
            }
            finally
            {
                host.Close();
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
        double previous = 0;
        foreach (var (name, at) in marks)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-42} at {at,7:F0} ms  (+{at - previous,5:F0})"));
            previous = at;
        }
        foreach (var line in stages) Console.WriteLine(line);
        Console.WriteLine(slow.Count == 0 ? "no frame over 50 ms" : "frames over 50 ms:");
        foreach (var line in slow) Console.WriteLine("  " + line);
        return 0;
    }
}
