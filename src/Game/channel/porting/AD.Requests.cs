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

    private static AdFacadeRunner? s_Runner;

    // The frame-loop side of the facade: result waits, time-outs and readiness timers.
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

    /// <summary>Runs the facade's waits in the frame loop; made on first need and kept across scenes.</summary>
    public sealed class AdFacadeRunner : Behaviour
    {
        internal void Watch(VideoRequest request) => StartSequence(WaitVideo(request));

        internal void Watch(PlaqueRequest request) => StartSequence(WaitPlaque(request));

        internal SequenceHandle StartTimer(float seconds, bool ignoreTimeScale, Action onElapsed) =>
            StartSequence(Timer(seconds, ignoreTimeScale, onElapsed));

        private static IEnumerator<Wait> WaitVideo(VideoRequest request)
        {
            // Never inside the call that asked: the first check is on the next frame.
            yield return Wait.NextFrame;
            while (!request.Answered)
            {
                if (Time.UnscaledTimeSinceStart - request.StartTime >= VIDEO_TIMEOUT) VideoTimedOut(request);
                else yield return Wait.EndOfFrame;
            }
            DeliverVideo(request);
        }

        private static IEnumerator<Wait> WaitPlaque(PlaqueRequest request)
        {
            while (!request.Answered)
            {
                if (Time.UnscaledTimeSinceStart - request.StartTime >= PLAQUE_TIMEOUT) PlaqueTimedOut(request);
                else yield return Wait.EndOfFrame;
            }
        }

        private static IEnumerator<Wait> Timer(float seconds, bool ignoreTimeScale, Action onElapsed)
        {
            yield return ignoreTimeScale ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
            onElapsed();
        }
    }
}
