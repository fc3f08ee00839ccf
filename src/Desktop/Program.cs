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
            // One line: the usage text is for --help, not for every typo.
            Console.Error.WriteLine($"Desktop: {e.Message} (--help lists the options)");
            return BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopCommandLine.Usage);
            return 0;
        }
        if (!TryCheckScreenshotFolders(options, out var badShot))
        {
            Console.Error.WriteLine($"Desktop: {badShot}");
            return BadArguments;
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
                Console.Error.WriteLine($"Desktop: --input: {InputProblem(options.InputScriptPath, e)}");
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
            Console.Error.WriteLine($"[Error] [Desktop] Unhandled exception: {OneLine(e.ExceptionObject as Exception)}");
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
            if (pointerScript != null)
            {
                pointerScript.Locate = path => LocateOnScreen(world, path);
                pointerScript.TargetMissing += (frame, path) => Log.Error($"[Desktop] --input: frame {frame}: '{path}' is not on screen");
                host.PointerOverride = pointerScript.At;
            }
            var drawnTexts = options.LogTexts ? new List<DrawnText>() : null;
            host.Opened += h => h.Renderer.DrawnTexts = drawnTexts;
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
            if (options.LogHud) LogHud(world);
            if (drawnTexts != null) LogTexts(drawnTexts);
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
            Log.Error($"[Desktop] The game stopped: {OneLine(e)}");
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

    /// <summary>What the last frame showed over play, in window pixels from the top left: one line per HUD widget, and the goal arrow.</summary>
    private static void LogHud(World world)
    {
        float height = world.Input.ScreenSize.Y;
        string Box(Engine.Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:0} {height - r.YMax:0} {r.Width:0} {r.Height:0}");
        foreach (var w in Game.HudWidgets.Visible())
            Log.Info($"[Desktop] HUD {w.Name} {Box(w.Rect)}" + (w.Solid is { } solid ? $" solid {Box(solid)}" : ""));
        if (Game.HudWidgets.GoalArrowOnScreen() is { } arrow) Log.Info($"[Desktop] Goal arrow {Box(arrow)}");
    }

    // The texts as they read, Chinese included.
    private static readonly System.Text.Json.JsonSerializerOptions s_Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void LogTexts(List<DrawnText> texts)
    {
        foreach (var t in texts)
        {
            var b = t.Bounds;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"[Desktop] Text {System.Text.Json.JsonSerializer.Serialize(t.Value, s_Json)} at {b.X:0} {b.Y:0} {b.Width:0} {b.Height:0} in {PathOf(t.Text.Transform)}"));
        }
    }

    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>The window point (bottom-left origin) of the middle of an overlay UI object, named by its path from a root object.</summary>
    private static System.Numerics.Vector2? LocateOnScreen(World world, string path)
    {
        int cut = path.IndexOf('/');
        var root = world.FindObject(cut < 0 ? path : path[..cut]);
        var target = cut < 0 ? root?.Transform : root?.Transform.Find(path[(cut + 1)..]);
        if (target == null || !target.GameObject.ActiveInHierarchy) return null;
        var rect = target.GameObject.GetComponent<RectTransform>();
        return rect?.Canvas is { RenderMode: not CanvasRenderMode.WorldSpace } ? rect.WorldRect.Center : null;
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

    /// <summary>A failure as one line: what went wrong and where, without the whole stack.</summary>
    private static string OneLine(Exception? e)
    {
        if (e == null) return "unknown error";
        string where = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        return $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}" + (where.Length > 0 ? $" ({where})" : "");
    }

    /// <summary>The picture files go into folders that exist: the program makes no folders of its own choosing.</summary>
    private static bool TryCheckScreenshotFolders(DesktopCommandLine options, out string problem)
    {
        problem = "";
        var shots = options.ScreenshotsAt.Select(s => ("--screenshot-at", s.Path)).ToList();
        if (options.ScreenshotPath != null) shots.Insert(0, ("--screenshot", options.ScreenshotPath));
        foreach (var (option, path) in shots)
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full) ?? "";
            if (Directory.Exists(full))
                problem = $"{option} '{path}' is a folder, not a file";
            else if (!Directory.Exists(folder))
                problem = File.Exists(folder) ? $"{option} '{path}': '{folder}' is a file, not a folder" : $"{option} '{path}': the folder '{folder}' does not exist";
            if (problem.Length > 0) return false;
        }
        return true;
    }

    /// <summary>Why the pointer script cannot be read, in the user's terms rather than the system's.</summary>
    private static string InputProblem(string path, Exception e)
    {
        if (e is FormatException) return e.Message;
        if (Directory.Exists(path)) return $"'{path}' is a folder, not a file";
        if (!File.Exists(path)) return $"there is no file '{path}'";
        return $"cannot read '{path}': {e.Message}";
    }

    /// <summary>The nearest existing folder or file at or above <paramref name="path"/>.</summary>
    private static string? NearestExisting(string path)
    {
        for (string? up = path; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (Directory.Exists(up) || File.Exists(up)) return up;
        return null;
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
        if (NearestExisting(folder) is { } existing && File.Exists(existing))
        {
            problem = $"[Desktop] Cannot create the data folder '{folder}': '{existing}' is a file, not a folder.";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            problem = $"[Desktop] Cannot create the data folder '{folder}': '{NearestExisting(folder)}' cannot be written.";
            return false;
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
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
