/*
 * Times engine frames, save-file writes and navigation, then prints one table. The top-level
 * statements create two temporary folders named after the process id, call the local functions in
 * turn and collect their rows in results. Those functions read the folder paths from the enclosing
 * scope, so the folders are made before the first call, and the finally block deletes both even
 * when a measurement throws, in which case no table appears. Each function repeats its work
 * untimed first, then divides the elapsed time by the number of timed rounds.
 */
using System.Diagnostics;
using Engine;
using Engine.Storage;

// Engine and storage costs. Run: dotnet run -c Release --project bench/Bench
var results = new List<(string Name, double Value, string Unit)>();
var assets = Path.Combine(Path.GetTempPath(), "bench-assets-" + Environment.ProcessId);
Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
var data = Path.Combine(Path.GetTempPath(), "bench-data-" + Environment.ProcessId);
Directory.CreateDirectory(data);

try
{
    results.Add(("frame, 10,000 idle behaviours", FrameCost(10_000, updating: false), "µs/frame"));
    results.Add(("frame, 10,000 behaviours with OnUpdate", FrameCost(10_000, updating: true), "µs/frame"));
    results.Add(("write-out of a 2,000-key save file", SaveWriteCost(2_000), "ms/write"));
    var (rebuild, query) = NavigationCost();
    results.Add(("navigation rebuild, first planet", rebuild, "ms/rebuild"));
    results.Add(("path query, first planet centre to ship", query, "µs/query"));
}
finally
{
    Directory.Delete(assets, true);
    Directory.Delete(data, true);
}

foreach (var (name, value, unit) in results)
    Console.WriteLine($"{name,-45} {value,10:F2} {unit}");

double FrameCost(int count, bool updating)
{
    using var world = new World(new WorldOptions { AssetsFolder = assets, DataFolder = data });
    for (int i = 0; i < count; i++)
    {
        var go = new GameObject("B" + i);
        if (updating) go.AddComponent<Counting>(); else go.AddComponent<Idle>();
    }
    // Two seconds of game time (120 frames at 1/60 s) go by untimed, so JIT compilation and
    // first-frame work stay out of the average.
    for (int i = 0; i < 120; i++) world.Frame(1f / 60f);
    const int frames = 2_000;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) world.Frame(1f / 60f);
    sw.Stop();
    return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
}

double SaveWriteCost(int keys)
{
    var store = new SaveFileStore(data);
    for (int i = 0; i < keys; i++)
    {
        // The arms share no common type, so each value is boxed as its own type: Key_4 is the int
        // 4, Key_5 the float 2.5, Key_6 true and Key_7 "Value_7".
        object v = (i % 4) switch { 0 => i, 1 => i * 0.5f, 2 => i % 3 == 0, _ => "Value_" + i };
        store.Write("Save/Bench.svd", "Key_" + i, v);
    }
    for (int i = 0; i < 10; i++) store.WriteToDisk("Save/Bench.svd");
    const int writes = 200;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < writes; i++)
    {
        // Key_0 takes a new value from the second round on, so the file's content keeps changing.
        // This one-key update is timed along with the write.
        store.Write("Save/Bench.svd", "Key_0", i);
        store.WriteToDisk("Save/Bench.svd");
    }
    sw.Stop();
    return sw.Elapsed.TotalMilliseconds / writes;
}

(double RebuildMs, double QueryUs) NavigationCost()
{
    using var world = new World(new WorldOptions { DataFolder = data, Assemblies = Game.Boot.Assemblies, Layers = Game.Boot.Layers });
    var level = world.Instantiate(world.Assets.Load<Template>("Templates/Levels/Level_1"));
    // Every bridge and barricade repaired: the longest walks on the planet.
    foreach (var o in level.GetComponentsInChildren<Engine.Navigation.NavObstacle>(includeInactive: true)) o.Enabled = false;
    var nav = Engine.Navigation.NavigationSystem.Of(world).Navigation;
    for (int i = 0; i < 20; i++) nav.Rebuild();
    const int rebuilds = 200;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < rebuilds; i++) nav.Rebuild();
    double rebuildMs = sw.Elapsed.TotalMilliseconds / rebuilds;

    var path = new Engine.Navigation.NavPath();
    var from = level.Transform.FindDeep("PlayerSpot")!.Position;
    var to = level.Transform.FindDeep("SpaceShip_Level_1")!.Position;
    // The end points are sampled once, outside the clock, and path is reused, so the timed loop
    // holds nothing but CalculatePath.
    nav.SamplePosition(from, 5f, out var a);
    nav.SamplePosition(to, 10f, out var b);
    for (int i = 0; i < 2_000; i++) nav.CalculatePath(a.Position, b.Position, path);
    const int queries = 20_000;
    sw.Restart();
    for (int i = 0; i < queries; i++) nav.CalculatePath(a.Position, b.Position, path);
    double queryUs = sw.Elapsed.TotalMilliseconds * 1000.0 / queries;
    Console.WriteLine($"(path status {path.Status}, {path.Corners.Count} corners, {path.GetLength():F1} m)");
    return (rebuildMs, queryUs);
}

sealed class Idle : Behaviour { }

sealed class Counting : Behaviour
{
    public int Count;
    protected override void OnUpdate() => Count++;
}
