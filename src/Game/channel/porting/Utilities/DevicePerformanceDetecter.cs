using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Jx;

/// <summary>
/// A one-time rendering benchmark that decides the low-quality flag: batches of 100 immediate draws of a sphere
/// for 11 frames, scored in draws per millisecond. The result stays in the device preferences.
/// </summary>
public sealed class DevicePerformanceDetecter : SingletonComponent<DevicePerformanceDetecter>
{
    public const string DetectedKey = "DevicePerformanceChecker.IsDetected";
    public const string LowQualityKey = "DevicePerformanceChecker.IsLowQuality";
    public const float LowQualityScore = 120f;
    private const int c_BatchDraws = 100;
    private const int c_MaxBatches = 1000;
    private const double c_StepBudgetMs = 16.0;
    private const int c_MeasuringSteps = 11;

    // Each world keeps its own, as each run of the program would.
    private sealed class DetecterStatics
    {
        private static readonly WorldLocal<DetecterStatics> s_World = new(static () => new DetecterStatics());
        public static DetecterStatics Current => s_World.Value;
        public bool IsDetected;
        public bool IsLowQuality;
    }

    public static bool IsDetected { get => DetecterStatics.Current.IsDetected; private set => DetecterStatics.Current.IsDetected = value; }
    public static bool IsLowQuality { get => DetecterStatics.Current.IsLowQuality; private set => DetecterStatics.Current.IsLowQuality = value; }

    public Mesh? mesh;
    public Material? mat;
    public float TestScore;
    public int _TotalDrawTimes;
    public long _TotalDrawMilliseconds;
    public int _State;
    public int _FrameCount;
    public GameObject? obj;

    private double m_TotalMs;

    /// <summary>One immediate draw of the mesh; the desktop has no immediate drawing, so the vertices are transformed.</summary>
    public Action<Mesh, Matrix4x4> DrawMesh { get; set; } = TransformVertices;

    /// <summary>Milliseconds since an arbitrary start (a stopwatch; tests give their own).</summary>
    public Func<double> Clock { get; set; } = () => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    private static void TransformVertices(Mesh mesh, Matrix4x4 m)
    {
        var v = mesh.Vertices;
        float sink = 0f;
        for (int i = 0; i < v.Length; i++) sink += Vector3.Transform(v[i], m).Z;
        if (float.IsNaN(sink)) Log.Warning("Performance: a vertex is not a number");
    }

    public static bool GetIsDetected() => IsDetected;
    public static bool GetIsLowQuality() => IsLowQuality;

    public static void SetIsDetected()
    {
        IsDetected = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Performance SetIsDetected {0}", "True"));
        GameData.SetBool(DetectedKey, true);
    }

    public static void SetIsLowQuality(bool isLow)
    {
        IsLowQuality = isLow;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Performance SetIsLowQuality {0}", isLow ? "True" : "False"));
        GameData.SetBool(LowQualityKey, isLow);
    }

    public static void StartDetect(Action? onDetected)
    {
        IsDetected = GameData.GetBool(DetectedKey, false);
        IsLowQuality = GameData.GetBool(LowQualityKey, false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Performance IsDetected = {0}", IsDetected ? "True" : "False"));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Performance IsLowQuality = {0}", IsLowQuality ? "True" : "False"));
        inst.StartDetectPerformance(onDetected);
    }

    public void StartDetectPerformance(Action? onDetected)
    {
        if (IsDetected)
        {
            onDetected?.Invoke();
            return;
        }
        StartSequence(Detect(onDetected));
    }

    private IEnumerator<Wait> Detect(Action? onDetected)
    {
        StartSequence(Benchmark());
        while (!IsDetected) yield return Wait.NextFrame;
        onDetected?.Invoke();
    }

    private IEnumerator<Wait> Benchmark()
    {
        Log.Info("Performance test begin----------------");
        _State = 1;
        obj = new GameObject("PerformanceSphere");
        obj.Transform.SetParent(Transform, false);
        obj.SetActive(false);
        mesh = Mesh.Primitive(PrimitiveType.Sphere);
        mat = new Material();
        var at = Matrix4x4.CreateTranslation(0f, 0f, -10000f);
        while (_State == 1)
        {
            yield return Wait.EndOfFrame;
            double stepMs = 0;
            int batches = 0;
            // Each batch is timed on its own and counted once, so the step's sum is the time really spent drawing.
            while (stepMs <= c_StepBudgetMs && batches < c_MaxBatches)
            {
                double start = Clock();
                for (int i = 0; i < c_BatchDraws; i++) DrawMesh(mesh, at);
                stepMs += Math.Max(0, Clock() - start);
                batches++;
                _TotalDrawTimes += c_BatchDraws;
            }
            m_TotalMs += stepMs;
            _TotalDrawMilliseconds = (long)m_TotalMs;
            // A clock too coarse to see the draws counts them as taking a thousandth of a millisecond each.
            TestScore = (float)(_TotalDrawTimes / Math.Max(m_TotalMs, _TotalDrawTimes * 1e-3));
            _FrameCount++;
            if (_FrameCount < c_MeasuringSteps) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Performance test draw mesh time(MS):\u00a0{0},\u00a0draw times:\u00a0{1},\u00a0score:\u00a0{2}",
                _TotalDrawMilliseconds / 10, _TotalDrawTimes / 10, TestScore));
            _State = 2;
            SetIsDetected();
            SetIsLowQuality(TestScore < LowQualityScore);
            World.Destroy(obj);
            obj = null;
        }
    }
}
