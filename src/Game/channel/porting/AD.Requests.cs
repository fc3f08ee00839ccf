using Engine;
using Qv;

namespace Jx;

public static partial class AD
{
    internal sealed class VideoRequest(string adName, Action<bool>? onPlayed, Action? onFailed, Action? onNotReady, Action? onCompleted)
    {
        public string AdName { get; } = adName;
        public Action<bool>? OnPlayed { get; } = onPlayed;
        public Action? OnFailed { get; } = onFailed;
        public Action? OnNotReady { get; } = onNotReady;
        public Action? OnCompleted { get; } = onCompleted;
        public float StartTime { get; set; }
        public bool Answered { get; set; }
        public int Result { get; set; } = -1;
        public ADParam? Param { get; set; }
    }

    internal sealed class PlaqueRequest(string adName, Action<bool>? onPlayed, Action? onFailed, Action? onNotReady, Action? onCompleted)
    {
        public string AdName { get; } = adName;
        public Action<bool>? OnPlayed { get; } = onPlayed;
        public Action? OnFailed { get; } = onFailed;
        public Action? OnNotReady { get; } = onNotReady;
        public Action? OnCompleted { get; } = onCompleted;
        public float StartTime { get; set; }
        public bool Answered { get; set; }
    }

    // The result wait of one accepted video, run as a task, so its first check is on the frame after the request.
    private static IEnumerator<Wait> WaitVideo(VideoRequest request)
    {
        while (!request.Answered)
        {
            if (Time.UnscaledTimeSinceStart - request.StartTime >= VIDEO_TIMEOUT) VideoTimedOut(request);
            else yield return Wait.EndOfFrame;
        }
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
        internal void Watch(PlaqueRequest request) => StartSequence(WaitPlaque(request));

        private static IEnumerator<Wait> WaitPlaque(PlaqueRequest request)
        {
            while (!request.Answered)
            {
                if (Time.UnscaledTimeSinceStart - request.StartTime >= PLAQUE_TIMEOUT) PlaqueTimedOut(request);
                else yield return Wait.EndOfFrame;
            }
        }
    }
}
