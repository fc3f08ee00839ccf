using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

// The real game headless: game seconds per wall second and frame cost, idle and with a scripted walk.
// Run: dotnet run -c Release --project bench/Game [-- --minutes M]
double minutes = 2;
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);

bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") != null;
Run("idle", walk: false);
Run("scripted walk", walk: true);

void Run(string name, bool walk)
{
    using var host = new HeadlessHost(new HeadlessOptions { Assemblies = Game.Boot.Assemblies, Layers = Game.Boot.Layers });
    var remote = new Platform.Desktop.RemoteVariablesService(dataFolder: host.World.DataFolder);
    Platform.Desktop.DesktopPlatform.Install(host.World, remote);
    Game.Boot.Start(host.World, remote);
    // Through the loading scene into play.
    if (!host.RunUntil(() => Game.FSMManager.Instance.IsAlive() && Game.FSMManager.Instance!.CurrentPhase == Game.GamePhase.GAME, 3000))
        throw new InvalidOperationException("The game did not reach play");
    var start = Game.Player.Instance!.Transform.Position;
    int frames = (int)(minutes * 60 * 60);
    var costs = new double[frames];
    var input = host.World.Input;
    var centre = input.ScreenSize * 0.5f - new Vector2(0, 250);
    long heapAtMinute = 0;
    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    int gcBefore = GC.CollectionCount(0);
    var processor = Process.GetCurrentProcess().TotalProcessorTime;
    var total = Stopwatch.StartNew();
    for (int f = 0; f < frames; f++)
    {
        if (walk)
        {
            // Hold the stick and turn it slowly: the astronaut walks circles over the playable ground.
            float a = f / 240f;
            bool held = (f / 300) % 4 != 3;
            input.SetPointer(held, held ? centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f * Math.Min(1f, (f % 300) / 10f) : centre);
            if (f % 300 == 0) input.SetPointer(false, centre);
        }
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        costs[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (trace && f % 1200 == 0)
            Console.WriteLine($"frame {f}: {host.World.Sequences.RunningCount} sequences, {host.World.FindObjectsOfType<Engine.Behaviour>(true).Count} behaviours");
        if (f == 3600)
        {
            // The full collections are not the game's frame: keep them out of the clock.
            total.Stop();
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            heapAtMinute = GC.GetTotalMemory(true);
            total.Start();
        }
    }
    total.Stop();
    // The whole process's processor time (the collections at minute 1 included): steadier than the wall clock on a busy machine.
    double processorSeconds = (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalSeconds;
    double allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames;
    int collections = GC.CollectionCount(0) - gcBefore;
    float walked = Vector3.Distance(start, Game.Player.Instance!.Transform.Position);
    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
    long heapEnd = GC.GetTotalMemory(true);
    var sorted = (double[])costs.Clone();
    Array.Sort(sorted);
    double gameSeconds = frames / 60.0;
    double first = costs.Take(frames / 10).Average(), last = costs.Skip(frames - frames / 10).Average();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-14} {gameSeconds / total.Elapsed.TotalSeconds,8:F0} game s per wall s ({gameSeconds / processorSeconds:F0} per processor s)   median {sorted[frames / 2]:F3} ms   p99 {sorted[(int)(frames * 0.99)]:F3} ms   first tenth {first:F3} ms   last tenth {last:F3} ms   heap after full collections at minute 1 {heapAtMinute / 1e6:F1} MB, at minute {minutes:0.#} {heapEnd / 1e6:F1} MB   {walked:F1} m from the start   {allocatedPerFrame:F0} bytes allocated per frame, {collections} collections"));
}
