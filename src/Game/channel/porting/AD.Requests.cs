using System.Globalization;
using Engine;
using Qv;

namespace Jx;

public static partial class AD
{
    /// <summary>
    /// One video or interstitial asked of the channel SDK: its callbacks, when it was asked, and whether an
    /// answer came. A video keeps its answer until it is delivered on a later frame.
    /// </summary>
    internal sealed class AdRequest(string kind, float timeout, string adName, Action<bool>? onPlayed, Action? onFailed,
        Action? onNotReady, Action? onCompleted)
    {
        /// <summary>"Video" or "Plaque", as the log lines name it.</summary>
        public string Kind { get; } = kind;
        public float Timeout { get; } = timeout;
        public string AdName { get; } = adName;
        public Action<bool>? OnPlayed { get; } = onPlayed;
        public Action? OnFailed { get; } = onFailed;
        public Action? OnNotReady { get; } = onNotReady;
        public Action? OnCompleted { get; } = onCompleted;
        public float StartTime { get; set; }
        public bool Answered { get; set; }
        public int Result { get; set; } = -1;
        public ADParam? Param { get; set; }

        /// <summary>An answer after the time-out or a second one: logged and dropped.</summary>
        public bool IgnoresLate(int result)
        {
            if (!Answered) return false;
            Log.Warning("=========> AD " + Kind + " [" + AdName + "] late result ignored = " + ResultName(result));
            return true;
        }

        /// <summary>
        /// No answer in time: counted as failed. The SDK module still holds the outcome callback (and, for a
        /// video, the muted sound): both are taken back.
        /// </summary>
        public void TimeOut(Action<AdRequest, int, ADParam?> onResult)
        {
            if (Answered) return;
            Log.Error("=========> AD " + Kind + " [" + AdName + "] no answer after "
                      + Timeout.ToString(CultureInfo.InvariantCulture) + " s: counted as failed");
            Sdk.CancelCallbacks(AdName);
            onResult(this, (int)ADResult.Failed, null);
        }
    }

    // Checked once a frame: an answer that does not come within the request's time-out counts as a failure.
    private static IEnumerator<Wait> WaitAnswer(AdRequest request, Action<AdRequest, int, ADParam?> onResult)
    {
        while (!request.Answered)
        {
            if (Time.UnscaledTimeSinceStart - request.StartTime >= request.Timeout) request.TimeOut(onResult);
            else yield return Wait.EndOfFrame;
        }
    }

    // The result wait of one accepted video, run as a task, so its first check is on the frame after the request.
    private static IEnumerator<Wait> WaitVideo(AdRequest request)
    {
        var answer = WaitAnswer(request, OnVideoResult);
        while (answer.MoveNext()) yield return answer.Current;
        DeliverVideo(request);
    }

    // Each world keeps its own, as each run of the program would.
    private sealed class RunnerState
    {
        private static readonly WorldLocal<RunnerState> s_World = new(static () => new RunnerState());
        public static RunnerState Current => s_World.Value;
        public AdFacadeRunner? s_Runner;
    }

    private static AdFacadeRunner? s_Runner { get => RunnerState.Current.s_Runner; set => RunnerState.Current.s_Runner = value; }

    // The frame-loop side of the interstitial time-out.
    private static AdFacadeRunner Runner
    {
        get
        {
            if (s_Runner.IsAlive()) return s_Runner!;
            var go = new GameObject("JxAdFacade");
            go.World.MakePersistent(go);
            s_Runner = go.AddComponent<AdFacadeRunner>();
            return s_Runner;
        }
    }

    /// <summary>Watches interstitials for a lost reply; made on first need and kept across scenes.</summary>
    public sealed class AdFacadeRunner : Behaviour
    {
        internal void Watch(AdRequest request) => StartSequence(WaitAnswer(request, OnPlaqueResult));
    }
}
