/*
 * The driver starts copies of its own executable and learns about them through the lines they
 * print: "loaded" once at start, then "saved" after each write-out or "failed" when one goes
 * wrong. It carries the last confirmed tick from one child to the next, and Judge compares each
 * new "loaded" line with it. The text and field order of these lines are therefore a contract
 * between Report and Write on one side and Drive and Judge on the other. The save folder is the
 * only other thing that passes from one child to the next.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;

namespace SaveCrashHelper;

/// <summary>
/// Test helper for the crash test: a process that saves through the game's own <see cref="SaveManager"/> as fast
/// as it can ("write"), one that only loads and reports ("check"), and the driver that starts writers, kills them
/// with SIGKILL at random moments and checks what the next start loads ("drive").
/// Every write-out i stores "Tick" = i in the player file and in the level file; every tenth is a level change
/// instead, after which the level file is empty. So a whole pair has the same tick in both files, or an empty
/// level file with a tick that is a multiple of ten, and the saved level is 1 + tick / 10.
/// </summary>
internal static class Program
{
    private const string TickKey = "Tick";
    private const int LevelChangeEvery = 10;

    private static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "write") return Write(args[1]);
        if (args.Length >= 2 && args[0] == "check") return Check(args[1]);
        // Without a seed the driver uses 1, so the choices and delays it draws repeat between
        // runs, though process timing still varies.
        if (args.Length >= 3 && args[0] == "drive")
            return Drive(args[1], int.Parse(args[2], CultureInfo.InvariantCulture),
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1);
        Console.Error.WriteLine("usage: SaveCrashHelper write DIR | check DIR | drive DIR KILLS [SEED]");
        return 64;
    }

    private sealed class CountingSink : ILogSink
    {
        public int Errors;
        public string? First;
        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            Errors++;
            First ??= message;
        }
    }

    private static (World World, SaveManager Save, CountingSink Log) Start(string folder)
    {
        var sink = new CountingSink();
        // Set before the world is built, so that errors logged during start-up are counted too.
        Log.Sink = sink;
        var world = new World(new WorldOptions
        {
            DataFolder = folder,
            Culture = CultureInfo.InvariantCulture,
            Assemblies = Boot.Assemblies,
            Layers = Boot.Layers,
            Clock = new FixedClock(),
        });
        var save = new GameObject("SaveManager").AddComponent<SaveManager>();
        return (world, save, sink);
    }

    /// <summary>"loaded TICK LEVEL LEVELTICK ERRORS": what the game's loader found; LEVELTICK is -1 for an empty level file.</summary>
    private static string Report(SaveManager save, CountingSink sink, out int tick)
    {
        var store = World.Current.SaveFiles;
        // A missing or non-integer tick becomes 0. A fresh folder reported as tick 0, level 1 and
        // level tick -1 passes Judge, since 0 is a multiple of ten and 1 + 0 / 10 is 1.
        tick = store.TryRead(SaveManager.c_PlayerFile, TickKey, out var p) && p is int pt ? pt : 0;
        int levelTick = store.TryRead(SaveManager.c_LevelFile, TickKey, out var l) && l is int lt ? lt : -1;
        // The error text goes last because it may contain spaces; Judge splits off only the five
        // fields before it.
        return string.Create(CultureInfo.InvariantCulture, $"loaded {tick} {save.GetLevel()} {levelTick} {sink.Errors} {sink.First}");
    }

    private static int Check(string folder)
    {
        var (world, save, sink) = Start(folder);
        Console.WriteLine(Report(save, sink, out _));
        world.Dispose();
        return 0;
    }

    private static int Write(string folder)
    {
        var (world, save, sink) = Start(folder);
        Console.WriteLine(Report(save, sink, out int tick));
        var store = world.SaveFiles;
        // Continues from the loaded tick and ends only on a write problem; otherwise the process
        // runs until it is killed.
        while (true)
        {
            tick++;
            save.SaveToPlayerCache(TickKey, tick);
            // On a tenth tick only the player cache gets the tick, and GoToNextLevel takes the
            // place of StoreCachedFiles.
            if (tick % LevelChangeEvery == 0)
            {
                save.GoToNextLevel();
            }
            else
            {
                save.SaveToLevelCache(TickKey, tick);
                save.StoreCachedFiles();
            }
            if (store.LastWriteProblem != null)
            {
                Console.WriteLine("failed " + store.LastWriteProblem.Message);
                return 1;
            }
            // Printed only after the write-out ended without a reported problem, and before the
            // next one begins, so at most one save can be ahead of the last printed tick.
            Console.WriteLine("saved " + tick.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int Drive(string folder, int kills, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        int unreadable = 0, mismatched = 0, lost = 0, confirmedTotal = 0;
        int lastConfirmed = 0;
        var watch = Stopwatch.StartNew();
        // Runs kills + 1 children: with 3 kills, runs 0 to 2 write and are killed, and run 3 only
        // checks what the last kill left.
        for (int k = 0; k <= kills; k++)
        {
            bool last = k == kills;
            using var p = Spawn(last ? "check" : "write", folder);
            // Blocks until the child has reported its load; null means it closed its output
            // without doing so.
            string? loaded = p.StandardOutput.ReadLine();
            if (loaded == null || !loaded.StartsWith("loaded ", StringComparison.Ordinal))
            {
                Console.WriteLine($"run {k}: the helper did not report a load: {loaded} {p.StandardError.ReadToEnd()}");
                return 2;
            }
            var problem = Judge(loaded, lastConfirmed, out bool badRead, out bool badPair, out bool lostWrite, out int tick);
            if (badRead) unreadable++;
            if (badPair) mismatched++;
            if (lostWrite) lost++;
            if (problem != null) Console.WriteLine($"run {k}: {problem}");
            // The loaded tick becomes the new baseline, so one loss is counted once and a save
            // that landed unconfirmed is expected from now on.
            lastConfirmed = tick;
            if (last)
            {
                p.WaitForExit();
                break;
            }

            // Mostly somewhere in the middle of the write-outs; sometimes while the start-up may still be repairing.
            string? line;
            // Four times in five, waits for a first confirmed save; otherwise the delay starts
            // right after the load report.
            if (random.Next(5) > 0)
            {
                while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("saved ", StringComparison.Ordinal)) { }
                if (line != null)
                {
                    lastConfirmed = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    confirmedTotal++;
                }
            }
            Thread.Sleep(random.Next(0, 25));
            p.Kill();
            // Lines printed before the kill are still in the pipe. Reading them to the end gives
            // the true last confirmed tick; otherwise Judge could take later saves for a bad pair.
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    lastConfirmed = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    confirmedTotal++;
                }
                else if (line.StartsWith("failed ", StringComparison.Ordinal))
                {
                    Console.WriteLine($"run {k}: {line}");
                    unreadable++;
                }
            }
            p.WaitForExit();
        }
        int leftovers = Directory.GetFiles(Path.Combine(folder, "Save")).Count(f => f.Contains(".corrupt-", StringComparison.Ordinal) || f.Contains(".unpaired-", StringComparison.Ordinal));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kills={kills} unreadable={unreadable} mismatched={mismatched} lost={lost} setaside={leftovers} confirmed={confirmedTotal} lasttick={lastConfirmed} seconds={watch.Elapsed.TotalSeconds:0.0}"));
        // Files set aside fail the run as well, even when every load was judged good.
        return unreadable + mismatched + lost + leftovers == 0 ? 0 : 1;
    }

    private static string? Judge(string loaded, int lastConfirmed, out bool badRead, out bool badPair, out bool lostWrite, out int tick)
    {
        var parts = loaded.Split(' ', 6);
        tick = int.Parse(parts[1], CultureInfo.InvariantCulture);
        int level = int.Parse(parts[2], CultureInfo.InvariantCulture);
        int levelTick = int.Parse(parts[3], CultureInfo.InvariantCulture);
        int errors = int.Parse(parts[4], CultureInfo.InvariantCulture);
        badRead = errors > 0;
        bool wholePair = levelTick == tick || (levelTick == -1 && tick % LevelChangeEvery == 0);
        // For tick 42 the level must be 5, and after confirmed tick 41 the highest acceptable tick
        // is 42, the one save that may have landed unreported.
        badPair = !wholePair || level != 1 + tick / LevelChangeEvery || tick > lastConfirmed + 1;
        lostWrite = tick < lastConfirmed;
        if (!badRead && !badPair && !lostWrite) return null;
        return $"{loaded} after confirmed tick {lastConfirmed}";
    }

    private static Process Spawn(string mode, string folder)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        string self = typeof(Program).Assembly.Location;
        // Under the dotnet host the process path is the host itself, so the assembly must come
        // first, before the mode and folder.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(self);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(folder);
        return Process.Start(psi)!;
    }

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }
}
