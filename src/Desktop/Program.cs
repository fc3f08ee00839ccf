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

    private static int Main(string[] args)
    {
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
        if (!DisplayProbe.TryFindDisplay(out var problem))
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
                DataFolder = options.DataDirectory != null ? Path.GetFullPath(options.DataDirectory) : World.DefaultDataFolder(),
                AssetsFolder = options.AssetsDirectory != null ? Path.GetFullPath(options.AssetsDirectory) : null,
                Assemblies = Game.Boot.Assemblies,
                Culture = CultureInfo.CurrentCulture,
            });
            Directory.CreateDirectory(world.DataFolder);
            // Scenes lay out their UI while they load: give them the window's size from the start.
            world.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
            Game.Boot.Configure(world);
            LoadFirstScene(world, options.Scene ?? Game.Boot.FirstScene);

            using var host = new DesktopHost(world, options.ToHostOptions());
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

    /// <summary>Builds the first scene; a missing or broken scene leaves a screen that says so instead of stopping.</summary>
    private static void LoadFirstScene(World world, string scene)
    {
        try
        {
            world.Scenes.LoadSceneNow(scene);
        }
        catch (AssetLoadException e)
        {
            Log.Error($"[Desktop] Cannot load the scene '{scene}': {e.Message}");
            ShowMessage($"Cannot load the scene '{scene}'\n{e.Problem}");
        }
    }

    private static void ShowMessage(string message)
    {
        var root = new GameObject("Message");
        root.AddComponent<Canvas>();
        var textObject = new GameObject("Text");
        textObject.Transform.SetParent(root.Transform, false);
        var rect = textObject.AddComponent<RectTransform>();
        rect.Stretch();
        rect.SizeDelta = new System.Numerics.Vector2(-80, -80);
        var text = textObject.AddComponent<Text>();
        text.Value = message;
        text.FontSize = 40;
        text.Color = new Color(0.9f, 0.9f, 0.9f);
    }
}
