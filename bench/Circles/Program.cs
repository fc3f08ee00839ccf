using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;

// Playable-area rebuild cost. Run: dotnet run -c Release --project bench/Circles/Circles.Bench.csproj
// A planet of N overlapping bubbles plus the player's circle at the edge of the area. Two cases:
// every circle changed (all walls and discs rebuilt), and only the player moved (its arcs and disc rebuilt).
var folder = Path.Combine(Path.GetTempPath(), "circles-bench-" + Environment.ProcessId);
Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
var rows = new List<(int Circles, Result All, Result Player)>();
try
{
    // One untimed round first, so every size is measured with the code already optimised by the JIT.
    foreach (int n in new[] { 10, 30, 100 })
    {
        Measure(n, allChanged: true, runs: 200);
        Measure(n, allChanged: false, runs: 200);
    }
    foreach (int n in new[] { 10, 30, 100 })
        rows.Add((n, Measure(n, allChanged: true, runs: 1000), Measure(n, allChanged: false, runs: 1000)));
}
finally
{
    Directory.Delete(folder, true);
}

Console.WriteLine($"{"circles",7} | {"every circle changed",36} | {"player moved",36}");
Console.WriteLine($"{"",7} | {"median ms",10} {"mean ms",10} {"KB/rebuild",12} | {"median ms",10} {"mean ms",10} {"KB/rebuild",12}");
foreach (var (n, all, player) in rows)
    Console.WriteLine($"{n,7} | {all.MedianMs,10:F3} {all.MeanMs,10:F3} {all.KBytes,12:F1} | {player.MedianMs,10:F3} {player.MeanMs,10:F3} {player.KBytes,12:F1}");
Console.WriteLine();
Console.WriteLine($"arcs drawn at 10/30/100 circles: {string.Join(" / ", rows.Select(r => r.All.Arcs))}");
Console.WriteLine($"cost per circle, every circle changed (µs): {string.Join(" / ", rows.Select(r => (r.All.MedianMs * 1000 / r.Circles).ToString("F1")))}");

Result Measure(int count, bool allChanged, int runs)
{
    using var world = new World(new WorldOptions { AssetsFolder = folder, DataFolder = folder, Assemblies = new[] { typeof(CircleManager).Assembly }, Layers = Game.Boot.Layers });
    var manager = new GameObject("CircleManager").AddComponent<CircleManager>();
    var random = new Random(count);
    var circles = new List<(Circle Circle, float Radius)>();
    // Bubbles on a jittered grid, each overlapping its neighbours: one connected area with holes here and there.
    int side = (int)MathF.Ceiling(MathF.Sqrt(count));
    for (int i = 0; i < count; i++)
    {
        var go = new GameObject("Bubble_" + i);
        go.Transform.Position = new Vector3(i % side * 9f + (float)random.NextDouble() * 3f, 0f, i / side * 9f + (float)random.NextDouble() * 3f);
        var circle = go.AddComponent<Circle>();
        float radius = 4f + (float)random.NextDouble() * 4f;
        circle.Init(false, false);
        circle.Refresh(radius);
        circles.Add((circle, radius));
    }
    var player = new GameObject("Player");
    var bubble = new GameObject("Bubble");
    bubble.Transform.SetParent(player.Transform, false);
    var playerCircle = bubble.AddComponent<Circle>();
    playerCircle.Init(true, false);
    player.Transform.Position = new Vector3(-3f, 0f, 0f);
    playerCircle.Refresh(2.5f);
    manager.Refresh();

    const int warmup = 50;
    var times = new double[runs];
    long bytes = 0;
    for (int iter = -warmup; iter < runs; iter++)
    {
        if (allChanged)
        {
            // A different radius each time: no arc equals a drawn one, so every wall and disc is rebuilt.
            float grow = (iter & 1) * 0.05f;
            for (int i = 0; i < circles.Count; i++) circles[i].Circle.Refresh(circles[i].Radius + grow);
        }
        player.Transform.Position = new Vector3(-3f, 0f, (iter & 63) * 0.2f);
        playerCircle.Refresh(2.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        manager.Refresh();
        long end = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (iter < 0) continue;
        times[iter] = (end - start) * 1000.0 / Stopwatch.Frequency;
        bytes += after - before;
    }
    Array.Sort(times);
    int arcs = 0;
    foreach (var r in world.FindObjectsOfType<MeshRenderer>()) if (r.GameObject.Name == "Border") arcs++;
    return new Result(times[runs / 2], times.Average(), bytes / 1024.0 / runs, arcs);
}

internal readonly record struct Result(double MedianMs, double MeanMs, double KBytes, int Arcs);
