/*
 * Turns the desktop program's arguments into checked settings. Parse walks the arguments once and
 * passes values through small checkers that throw ArgumentException; rules between options wait
 * until the loop is over, so the order of the options does not matter to them. Program.Main prints
 * the exception's message and exits, and looks at Help before it uses the other settings.
 * ToHostOptions then hands the window, frame and picture settings to the host, while Program reads
 * the scene, the folders, the input script and the log switches itself.
 */
using System.Globalization;

namespace Engine.Desktop;

/// <summary>The desktop program's options.</summary>
public sealed class DesktopCommandLine
{
    public const string Usage = """
        Usage: Desktop [options]
          --frames N         run N frames, then exit (smoke tests)
          --screenshot FILE  save the last of the N frames as a PNG
          --screenshot-at FRAME:FILE
                             also save frame FRAME (from 1) as a PNG; repeatable
          --input FILE       feed the pointer from a script instead of the mouse, one event a line:
                             "FRAME down X Y", "FRAME move X Y", "FRAME up X Y" (pixels, origin bottom left),
                             "FRAME tap PATH" (press and release on the UI object at PATH, e.g. ShopView/Header/Close)
          --log-player       write the player's position when the program ends
          --log-hud          write the HUD's widget rects, the goal arrow and the shown texts when the program ends
          --log-texts        write every text the last frame drew on screen, with its box
          --data-dir DIR     folder for saves and preferences (default: the user's data folder)
          --width W          window width in pixels (default 540)
          --height H         window height in pixels (default 960)
          --scene NAME       first scene to open instead of the game's own
          --assets DIR       assets folder to use instead of the one found next to the program
          --fixed-dt SECONDS feed every frame this time step instead of the measured one
          --no-msaa          draw without multisampling
          --msaa             multisample even on a software renderer (off there by default)
          --help             show this text
        """;

    /// <summary>
    /// Null when --frames is absent: Parse then refuses --screenshot and has no last frame to hold
    /// --screenshot-at against.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDirectory { get; private set; }
    /// <summary>
    /// The usage text repeats this default and the height's by hand, so change them together.
    /// </summary>
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public string? Scene { get; private set; }
    public string? AssetsDirectory { get; private set; }
    public float? FixedFrameTime { get; private set; }
    public bool Antialiasing { get; private set; } = true;
    public bool AntialiasingOnSoftwareGL { get; private set; }
    public bool Help { get; private set; }
    public IReadOnlyList<FrameScreenshot> ScreenshotsAt => m_ScreenshotsAt;
    public string? InputScriptPath { get; private set; }
    public bool LogPlayer { get; private set; }
    public bool LogHud { get; private set; }
    public bool LogTexts { get; private set; }

    private readonly List<FrameScreenshot> m_ScreenshotsAt = new();

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> naming the bad one.</summary>
    public static DesktopCommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopCommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". Requiring eq >
            // 2 leaves "--=x" whole, and it ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Taking the value from the next argument moves the loop's own i, so that argument is
            // not read again as an option. Call it once per option at most: a second call would
            // consume one more argument.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new ArgumentException($"{arg} needs a value");
                return args[++i];
            }
            switch (arg)
            {
                case "--frames": o.Frames = Positive(arg, Value()); break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(arg, Value()); break;
                case "--data-dir": o.DataDirectory = NonEmpty(arg, Value()); break;
                case "--width": o.Width = WindowSize(arg, Value()); break;
                case "--height": o.Height = WindowSize(arg, Value()); break;
                case "--scene": o.Scene = SceneName(arg, Value()); break;
                case "--assets": o.AssetsDirectory = NonEmpty(arg, Value()); break;
                case "--fixed-dt":
                    var text = Value();
                    // Written as !(dt > 0f) rather than dt <= 0f so that NaN, which TryParse
                    // accepts, is refused too. Exactly 1 is allowed.
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                        throw new ArgumentException($"--fixed-dt needs seconds between 0 and 1, not '{text}'");
                    o.FixedFrameTime = dt;
                    break;
                // Repeats add up here, while for the other options with a value the last one wins.
                case "--screenshot-at": o.m_ScreenshotsAt.Add(FrameAndFile(arg, Value())); break;
                case "--input": o.InputScriptPath = NonEmpty(arg, Value()); break;
                case "--log-player": o.LogPlayer = true; break;
                case "--log-hud": o.LogHud = true; break;
                case "--log-texts": o.LogTexts = true; break;
                case "--no-msaa": o.Antialiasing = false; break;
                // Antialiasing is already true by default, so the second flag is what records an
                // explicit request.
                case "--msaa": o.Antialiasing = true; o.AntialiasingOnSoftwareGL = true; break;
                case "--help" or "-h": o.Help = true; break;
                // Uses args[i], not arg, so the message shows the argument as typed, with any
                // "=value" part; i has not moved, because Value was not called.
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (o.ScreenshotPath != null && o.Frames == null)
            throw new ArgumentException("--screenshot needs --frames N (the screenshot is taken of frame N)");
        // The last frame itself is allowed: with --frames 10, "10:a.png" passes and "11:a.png"
        // throws.
        foreach (var shot in o.m_ScreenshotsAt)
            if (o.Frames is int frames && shot.Frame > frames)
                throw new ArgumentException($"--screenshot-at {shot.Frame}:{shot.Path} is after the last of the {frames} frames");
        return o;
    }

    private static FrameScreenshot FrameAndFile(string name, string text)
    {
        // Splitting at the first colon lets the path hold colons: "30:C:\a.png" is frame 30 and
        // "C:\a.png". A missing colon (-1) and an empty frame (0) both fail the colon <= 0 test.
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1 || string.IsNullOrWhiteSpace(text[(colon + 1)..]))
            throw new ArgumentException($"{name} needs FRAME:FILE, not '{text}'");
        return new FrameScreenshot(Positive(name, text[..colon]), text[(colon + 1)..]);
    }

    private static int Positive(string name, string text)
    {
        // A number too large for int fails to parse and gets the same message as text that is no
        // number.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new ArgumentException($"{name} needs a whole number above zero, not '{text}'");
        return n;
    }

    /// <summary>Window sides the window library and the graphics driver can open.</summary>
    public const int MinWindowSide = 64, MaxWindowSide = 8192;

    private static int WindowSize(string name, string text)
    {
        // Positive runs first, so "abc" or "0" is reported as not a whole number above zero, and
        // "50" as outside the pixel range. Both limits are themselves allowed.
        int n = Positive(name, text);
        if (n < MinWindowSide || n > MaxWindowSide)
            throw new ArgumentException($"{name} needs pixels from {MinWindowSide} to {MaxWindowSide}, not '{text}'");
        return n;
    }

    /// <summary>A scene is named inside the assets' Scenes folder ("Game", "Tests/Walk"); no way out of it.</summary>
    private static string SceneName(string name, string text)
    {
        text = NonEmpty(name, text);
        // Backslashes and colons are refused on every system, which leaves '/' as the only
        // separator and rules out drive names. The check of the parts then stops "../Game" as well
        // as empty parts, as in "Tests//Walk" or "Tests/".
        bool inside = !Path.IsPathRooted(text) && !text.Contains('\\') && !text.Contains(':')
            && text.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
        if (!inside)
            throw new ArgumentException($"{name} needs a scene name inside the assets' Scenes folder, not '{text}'");
        return text;
    }

    /// <summary>
    /// Blank text counts as missing, which also catches "--scene=". Accepted text is returned
    /// untrimmed.
    /// </summary>
    private static string NonEmpty(string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new ArgumentException($"{name} needs a value") : text;

    /// <summary>
    /// Picture paths become absolute here, against the folder that is current at the time of the
    /// call. The with expression makes changed copies, so the parsed list keeps the paths as the
    /// user typed them.
    /// </summary>
    public DesktopHostOptions ToHostOptions(string title) => new()
    {
        Title = title,
        Width = Width,
        Height = Height,
        MaxFrames = Frames,
        ScreenshotPath = ScreenshotPath == null ? null : Path.GetFullPath(ScreenshotPath),
        ScreenshotsAt = m_ScreenshotsAt.Select(s => s with { Path = Path.GetFullPath(s.Path) }).ToArray(),
        FixedFrameTime = FixedFrameTime,
        Antialiasing = Antialiasing,
        AntialiasingOnSoftwareGL = AntialiasingOnSoftwareGL,
    };
}
