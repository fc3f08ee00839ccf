using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window. Before each frame it feeds the engine's input: the left mouse button is the
/// pointer (origin moved to the bottom left) unless <see cref="PointerOverride"/> feeds it, Escape is the back
/// key, the window size is the screen size; focus changes raise focus and pause; closing the window (or reaching
/// <see cref="DesktopHostOptions.MaxFrames"/>) runs the quit hooks before the window goes. Drawing happens at
/// the world's render pass.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions m_Options;
    private SceneRenderer? m_Renderer;
    private bool m_Open;
    private bool m_Focused;
    private bool m_QuitRaised;
    private bool m_CloseRequested;
    private int m_AppliedFrameRate = int.MinValue;
    private int m_Frames;

    public DesktopHost(World world, DesktopHostOptions? options = null)
    {
        World = world;
        m_Options = options ?? new DesktopHostOptions();
    }

    public World World { get; }
    public DesktopHostOptions Options => m_Options;
    public bool IsOpen => m_Open;
    public int FramesRun => m_Frames;

    /// <summary>The scene renderer; exists while the window is open.</summary>
    public SceneRenderer Renderer => m_Renderer ?? throw new InvalidOperationException("The window is not open");

    /// <summary>The screenshot was written (after a run with a screenshot path).</summary>
    public bool ScreenshotSaved { get; private set; }

    /// <summary>How many of <see cref="DesktopHostOptions.ScreenshotsAt"/> were written.</summary>
    public int ScreenshotsAtSaved { get; private set; }

    /// <summary>
    /// Feeds the pointer instead of the mouse when set (scripted smoke tests): given the number of the frame about
    /// to run, counted from 1, it answers whether the pointer is held and where.
    /// </summary>
    public Func<int, PointerSample>? PointerOverride { get; set; }

    /// <summary>After the window opened (audio and other window services start here).</summary>
    public event Action<DesktopHost>? Opened;

    /// <summary>Before the window closes, after the quit hooks ran.</summary>
    public event Action<DesktopHost>? Closing;

    /// <summary>Before each frame's input is fed.</summary>
    public event Action<DesktopHost>? FrameStarting;

    /// <summary>Asks the loop to end after the current frame, as closing the window would (any thread).</summary>
    public void RequestClose() => m_CloseRequested = true;

    /// <summary>
    /// What the warm-up may add to a frame: small beside the 16 ms of a 60 fps frame, and enough that it is done before
    /// the loading screen ends with room to spare, since it keeps the first planet built.
    /// </summary>
    private const double c_WarmUpBudgetMs = 5.0;
    private StartWarmUp? m_WarmUp;

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> instead of crashing when there is no display.</summary>
    public void Open()
    {
        if (m_Open) return;
        if (!DisplayProbe.TryFindDisplay(out var problem)) throw new NoDisplayException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool antialiasing = m_Options.Antialiasing;
        bool probed = false;
        if (antialiasing && !m_Options.AntialiasingOnSoftwareGL)
        {
            // Multisampling is chosen before the window exists, so a hidden window asks which renderer we get:
            // a CPU rasteriser pays for every sample, a third of the frame rate for smoother edges.
            bool software;
            if (GlRenderer.Probed != null) software = GlRenderer.IsSoftware(GlRenderer.Probed);
            else
            {
                probed = true;
                software = ProbeSoftwareRenderer();
            }
            if (software)
            {
                antialiasing = false;
                Log.Info("[Desktop] Software OpenGL: drawing without multisampling (--msaa keeps it)");
            }
        }
        WindowLibraries.Keep();
        var flags = (ConfigFlags)0;
        if (m_Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(m_Options.Width, m_Options.Height, m_Options.Title);
        if (!Raylib.IsWindowReady())
        {
            // A server still tearing down the last window of this process may refuse the next one once.
            Thread.Sleep(250);
            Raylib.InitWindow(m_Options.Width, m_Options.Height, m_Options.Title);
        }
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("No display: the window system refused to open the game window (see the messages above).");
        // The window library keeps the probe's flags: show the real window.
        if (probed) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        m_Open = true;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        m_Focused = Raylib.IsWindowFocused();
        m_Renderer = new SceneRenderer(World);
        m_WarmUp = new StartWarmUp(World);
        World.Render = m_Renderer.Render;
        ApplyFrameRate();
        Opened?.Invoke(this);
    }

    private bool ProbeSoftwareRenderer()
    {
        WindowLibraries.Keep();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, m_Options.Title);
        if (!Raylib.IsWindowReady()) return false;
        bool software = GlRenderer.IsSoftware(GlRenderer.Name());
        Raylib.CloseWindow();
        return software;
    }

    /// <summary>Runs until the window closes or the frame limit is reached, then closes; the exit code for the program.</summary>
    public int Run()
    {
        Open();
        try
        {
            while (Step()) { }
        }
        finally
        {
            Close();
        }
        return 0;
    }

    /// <summary>One frame: input, the world's frame (which draws), present. False when the loop should end.</summary>
    public bool Step()
    {
        if (!m_Open) throw new InvalidOperationException("Open the window first");
        if (m_CloseRequested || Raylib.WindowShouldClose()) return false;
        if (m_Options.MaxFrames is int max && m_Frames >= max) return false;

        FrameStarting?.Invoke(this);
        ApplyFrameRate();
        FeedFocus();
        FeedInput();

        float dt = m_Options.FixedFrameTime ?? (m_Frames == 0 ? 1f / Math.Max(30, World.Time.TargetFrameRate) : Raylib.GetFrameTime());
        bool last = m_Options.MaxFrames is int limit && m_Frames + 1 >= limit;
        Raylib.BeginDrawing();
        try
        {
            World.Frame(dt);
            m_WarmUp?.Run(c_WarmUpBudgetMs);
            SaveScreenshotsAt(m_Frames + 1);
            if (last && m_Options.ScreenshotPath != null) ScreenshotSaved = SaveScreenshot(m_Options.ScreenshotPath);
        }
        finally
        {
            Raylib.EndDrawing();
        }
        m_Frames++;
        return !last;
    }

    /// <summary>Saves what was drawn so far this frame as a PNG at a full path.</summary>
    public bool SaveScreenshot(string path)
    {
        // The folder is the caller's: the program checks it before the window opens and makes none of its own.
        var full = Path.GetFullPath(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, full);
            if (ok) Log.Info($"[Desktop] Screenshot saved: {full}");
            else Log.Error($"[Desktop] Cannot save the screenshot to {full}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void SaveScreenshotsAt(int frame)
    {
        var shots = m_Options.ScreenshotsAt;
        for (int i = 0; i < shots.Count; i++)
            if (shots[i].Frame == frame && SaveScreenshot(shots[i].Path)) ScreenshotsAtSaved++;
    }

    private void ApplyFrameRate()
    {
        int rate = World.Time.TargetFrameRate;
        if (rate == m_AppliedFrameRate) return;
        m_AppliedFrameRate = rate;
        // Zero or less runs as fast as the machine allows.
        Raylib.SetTargetFPS(rate > 0 ? rate : 0);
    }

    private void FeedFocus()
    {
        // A scripted pointer is the window's only user: on a shared display another program's window takes the
        // focus when it opens, and the pause that brought cut a script's play short.
        if (PointerOverride != null) return;
        bool focused = Raylib.IsWindowFocused();
        if (focused == m_Focused) return;
        m_Focused = focused;
        World.RaiseFocus(focused);
        World.RaisePause(!focused);
    }

    private void FeedInput()
    {
        var input = World.Input;
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);
        if (PointerOverride is { } scripted)
        {
            var pointer = scripted(m_Frames + 1);
            input.SetPointer(pointer.Held, pointer.Position);
        }
        else
        {
            var mouse = Raylib.GetMousePosition();
            input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(mouse.X, h - mouse.Y));
        }
        input.SetBackKey(Raylib.IsKeyDown(KeyboardKey.Escape));
    }

    /// <summary>Runs the quit hooks (once) and closes the window.</summary>
    public void Close()
    {
        if (!m_Open) return;
        if (!m_QuitRaised)
        {
            m_QuitRaised = true;
            World.RaiseQuit();
        }
        try { Closing?.Invoke(this); }
        finally
        {
            if (World.Render == (Action?)(m_Renderer!.Render)) World.Render = null;
            m_Renderer.Dispose();
            m_Renderer = null;
            Raylib.CloseWindow();
            m_Open = false;
        }
    }

    public void Dispose() => Close();
}
