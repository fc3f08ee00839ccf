using System.Globalization;
using Engine;
using Engine.Desktop;

namespace Desktop;

/// <summary>The game in a desktop window.</summary>
internal static class Program
{
    private const int BadArguments = 64;
    private const int Crashed = 1;
    private const int BadInputScript = 2;
    private const int CannotStart = 3;

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == WindowProbe.ChildArgument)
            return WindowProbe.RunChild(antialiasing: !args.Contains("--no-msaa"));

        DesktopCommandLine options;
        try
        {
            options = DesktopCommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Desktop: {e.Message}");
            Console.Error.WriteLine(DesktopCommandLine.Usage);
            return BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopCommandLine.Usage);
            return 0;
        }
        PointerScript? pointerScript = null;
        if (options.InputScriptPath != null)
        {
            // Read before anything opens: a broken script is the caller's mistake, not a crash of the game.
            try
            {
                pointerScript = PointerScript.Load(options.InputScriptPath);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Desktop: --input: {e.Message}");
                return BadInputScript;
            }
        }
        string dataFolder = options.DataDirectory != null ? Path.GetFullPath(options.DataDirectory) : World.DefaultDataFolder(Game.Boot.ApplicationName);
        if (!TryPrepareDataFolder(dataFolder, out var problem) || !TryFindAssets(options, out problem))
        {
            Console.Error.WriteLine(problem);
            return CannotStart;
        }
        if (!DisplayProbe.TryFindDisplay(out problem) || !WindowProbe.TryOpen(options.Antialiasing, out problem))
        {
            Console.Error.WriteLine(problem);
            return DisplayProbe.NoDisplayExitCode;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // A crash on another thread: say what happened and leave with a failure code instead of aborting.
            Console.Error.WriteLine($"[Error] [Desktop] Unhandled exception: {e.ExceptionObject}");
            Environment.Exit(Crashed);
        };

        World? world = null;
        try
        {
            world = new World(new WorldOptions
            {
                DataFolder = dataFolder,
                AssetsFolder = options.AssetsDirectory != null ? Path.GetFullPath(options.AssetsDirectory) : null,
                Assemblies = Game.Boot.Assemblies,
                Layers = Game.Boot.Layers,
                Culture = CultureInfo.CurrentCulture,
            });
            // Scenes lay out their UI while they load: give them the window's size from the start.
            world.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
            // The desktop stand-ins of the phone's services.
            var remoteVariables = new Platform.Desktop.RemoteVariablesService(dataFolder: world.DataFolder);
            Platform.Desktop.DesktopPlatform.Install(world, remoteVariables);
            Game.Boot.Configure(world, remoteVariables);
            if (!TryLoadFirstScene(world, options.Scene ?? Game.Boot.FirstScene, out problem))
            {
                Console.Error.WriteLine(problem);
                return CannotStart;
            }

            using var host = new DesktopHost(world, options.ToHostOptions(Game.Boot.Title));
            if (pointerScript != null) host.PointerOverride = pointerScript.At;
            var audio = new Engine.Desktop.RaylibAudio();
            host.Opened += _ => audio.Open();
            host.FrameStarting += _ => audio.Update(world);
            host.Closing += _ => audio.Dispose();
            // Ctrl+C and a polite kill end the loop like closing the window, so the quit hooks still save.
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                host.RequestClose();
            };
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                host.RequestClose();
            });
            int code = host.Run();
            if (options.LogPlayer) LogPlayer();
            if (options.ScreenshotPath != null && !host.ScreenshotSaved)
            {
                Log.Error($"[Desktop] No screenshot was saved to {options.ScreenshotPath}");
                return Crashed;
            }
            if (host.ScreenshotsAtSaved < options.ScreenshotsAt.Count)
            {
                // Also a run closed before the frame came: the caller asked for pictures it did not get.
                Log.Error($"[Desktop] Only {host.ScreenshotsAtSaved} of the {options.ScreenshotsAt.Count} --screenshot-at pictures were saved");
                return Crashed;
            }
            return code;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return DisplayProbe.NoDisplayExitCode;
        }
        catch (Exception e)
        {
            Log.Error($"[Desktop] The game stopped: {e}");
            return Crashed;
        }
        finally
        {
            world?.Dispose();
        }
    }

    private static void LogPlayer()
    {
        var player = Game.Player.Instance;
        if (!player.IsAlive())
        {
            Log.Warning("[Desktop] No player in the scene");
            return;
        }
        var p = player!.Transform.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Desktop] Player at {p.X:0.###} {p.Y:0.###} {p.Z:0.###}"));
    }

    /// <summary>Builds the first scene; a missing or broken scene is one line and no window.</summary>
    private static bool TryLoadFirstScene(World world, string scene, out string problem)
    {
        problem = "";
        try
        {
            world.Scenes.LoadSceneNow(scene);
            return true;
        }
        catch (AssetLoadException e)
        {
            problem = $"[Desktop] Cannot load the scene '{scene}': {e.Message}";
            return false;
        }
    }

    /// <summary>The data folder exists (made if need be) and is a folder; a read-only one is fine, the game says so.</summary>
    private static bool TryPrepareDataFolder(string folder, out string problem)
    {
        problem = "";
        if (File.Exists(folder))
        {
            problem = $"[Desktop] The data folder '{folder}' is a file, not a folder; choose another with --data-dir.";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"[Desktop] Cannot create the data folder '{folder}': {e.Message}";
            return false;
        }
    }

    private static bool TryFindAssets(DesktopCommandLine options, out string problem)
    {
        problem = "";
        string assets = options.AssetsDirectory != null ? Path.GetFullPath(options.AssetsDirectory) : AssetDatabase.FindAssetsFolder();
        if (Directory.Exists(Path.Combine(assets, "Scenes"))) return true;
        problem = $"[Desktop] Cannot use the assets folder '{assets}': it has no Scenes folder.";
        return false;
    }
}
