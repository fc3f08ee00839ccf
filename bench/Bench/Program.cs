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
        object v = (i % 4) switch { 0 => i, 1 => i * 0.5f, 2 => i % 3 == 0, _ => "Value_" + i };
        store.Write("Save/Bench.svd", "Key_" + i, v);
    }
    for (int i = 0; i < 10; i++) store.WriteToDisk("Save/Bench.svd");
    const int writes = 200;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < writes; i++)
    {
        store.Write("Save/Bench.svd", "Key_0", i);
        store.WriteToDisk("Save/Bench.svd");
    }
    sw.Stop();
    return sw.Elapsed.TotalMilliseconds / writes;
}

sealed class Idle : Behaviour { }

sealed class Counting : Behaviour
{
    public int Count;
    protected override void OnUpdate() => Count++;
}
