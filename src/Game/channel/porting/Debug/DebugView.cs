/*
 * The screen's buttons drive a currency cheat and a profiler. Starting fills in the profiler's
 * path, size limit and two switches; the `enabled` setter then makes sure a recorder object
 * exists, and that object's late update appends to the log. Stopping only clears the switches, so
 * the recorder stays and idles until the next start. Profiler settings live in per-world state,
 * reached through static properties.
 */
using Engine;

namespace Game;

/// <summary>The debug screen: a currency cheat and the profiler switches. Opens only while the test tools are on.</summary>
public sealed class DebugView : View<DebugView>
{
    public const string ProfilerFileName = "mylog";
    /// <summary>
    /// 256 MiB (256 × 1024 × 1024). It is compared with the log file's length on disk, not with
    /// memory in use.
    /// </summary>
    public const long ProfilerMemoryLimit = 268_435_456;

    [Serialized] private Button? m_CheatButton;
    [Serialized] private Button? m_ProfilerStartButton;
    [Serialized] private Button? m_ProfilerEndButton;
    [Serialized] private Button? m_CloseButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        SettingSwitches.Bind(m_CheatButton, OnCheatButton);
        SettingSwitches.Bind(m_ProfilerStartButton, OnProfilerStartButton);
        SettingSwitches.Bind(m_ProfilerEndButton, OnProfilerEndButton);
        SettingSwitches.Bind(m_CloseButton, Hide);
    }

    public override void Show()
    {
        // With the test tools off the call does nothing, so callers get no sign that the screen
        // stayed closed.
        if (!Jx.GameTest.isEnabled) return;
        base.Show();
    }

    public void OnCheatButton() => Player.Instance?.GiveCurrencyCheat();

    public void OnProfilerStartButton()
    {
        // The file name is fixed and nothing clears the file, so a second run appends to the first
        // one's lines, and those count towards the limit.
        FrameProfiler.logFile = Path.Combine(FrameProfiler.CacheFolder, ProfilerFileName);
        FrameProfiler.enableBinaryLog = true;
        FrameProfiler.enabled = true;
        FrameProfiler.maxUsedMemory = ProfilerMemoryLimit;
    }

    public void OnProfilerEndButton()
    {
        FrameProfiler.enableBinaryLog = false;
        FrameProfiler.enabled = false;
    }
}

/// <summary>
/// A small frame profiler: while on, one line per frame (frame, unscaled and scaled frame time, live behaviours)
/// goes to <see cref="logFile"/> until the file reaches <see cref="maxUsedMemory"/> bytes.
/// </summary>
public static class FrameProfiler
{
    // Each world keeps its own, as each run of the program would.
    private sealed class ProfilerStatics
    {
        private static readonly WorldLocal<ProfilerStatics> s_World = new(static () => new ProfilerStatics());
        public static ProfilerStatics Current => s_World.Value;
        public string logFile = "";
        public bool enableBinaryLog;
        public long maxUsedMemory = DebugView.ProfilerMemoryLimit;
        public bool s_Enabled;
        public Recorder? s_Recorder;
    }

    public static string logFile { get => ProfilerStatics.Current.logFile; set => ProfilerStatics.Current.logFile = value; }
    public static bool enableBinaryLog { get => ProfilerStatics.Current.enableBinaryLog; set => ProfilerStatics.Current.enableBinaryLog = value; }
    public static long maxUsedMemory { get => ProfilerStatics.Current.maxUsedMemory; set => ProfilerStatics.Current.maxUsedMemory = value; }
    private static bool s_Enabled { get => ProfilerStatics.Current.s_Enabled; set => ProfilerStatics.Current.s_Enabled = value; }
    private static Recorder? s_Recorder { get => ProfilerStatics.Current.s_Recorder; set => ProfilerStatics.Current.s_Recorder = value; }

    /// <summary>The application's temporary cache folder (inside its data folder, so each install has its own).</summary>
    public static string CacheFolder => Path.Combine(World.Current.DataFolder, "Cache");

    public static bool enabled
    {
        get => s_Enabled;
        set
        {
            s_Enabled = value;
            // Setting true again reuses the living recorder, so a frame is not logged twice; a
            // destroyed one is replaced.
            if (value && !s_Recorder.IsAlive())
            {
                var go = new GameObject("FrameProfiler");
                go.World.MakePersistent(go);
                s_Recorder = go.AddComponent<Recorder>();
            }
        }
    }

    private sealed class Recorder : Behaviour
    {
        protected override void OnLateUpdate()
        {
            // Both switches and a path are needed: setting `enabled` alone writes nothing, because
            // the other two start out false and empty.
            if (!s_Enabled || !enableBinaryLog || string.IsNullOrEmpty(logFile)) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
                var info = new FileInfo(logFile);
                // The length is checked before the append, so the last line may overshoot: at one
                // byte under the limit a whole line is still written. Profiling stays enabled
                // afterwards and this check repeats each frame.
                if (info.Exists && info.Length >= maxUsedMemory) return;
                // The invariant culture keeps a decimal point on every device; a 1/60 s frame is
                // written as 0.01667.
                File.AppendAllText(logFile, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{Time.FrameCount} {Time.UnscaledDeltaTime:0.00000} {Time.DeltaTime:0.00000} {World.BehaviourCount}\n"));
            }
            catch (IOException e)
            {
                Log.Warning("[FrameProfiler] " + e.Message);
                // Switching off here keeps a failing disk from logging a warning every frame;
                // setting `enabled` to true resumes with the same recorder.
                s_Enabled = false;
            }
        }
    }
}
