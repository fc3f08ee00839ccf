using Engine;

namespace Jx;

/// <summary>
/// A handle around a timed sequence run on the persistent <see cref="TaskManager"/>: start, pause, resume and
/// stop, completion events, continuations and "all"/"any" joins. The first step always runs on the frame after
/// <see cref="Start()"/>.
/// </summary>
public sealed class Task
{
    // Each world keeps its own, as each run of the program would.
    private sealed class TaskStatics
    {
        private static readonly WorldLocal<TaskStatics> s_World = new(static () => new TaskStatics());
        public static TaskStatics Current => s_World.Value;
        public uint nextTaskId;
    }

    private static uint nextTaskId { get => TaskStatics.Current.nextTaskId; set => TaskStatics.Current.nextTaskId = value; }

    private string _name = "Task";
    private readonly IEnumerator<Wait> routine;

    public event Action<Task>? onStarted;
    public event Action<Task>? onPaused;
    public event Action<Task>? onUnpaused;
    public event Action<Task>? onCompleted;
    public event Action<Task>? onStoped;

    public Task(IEnumerator<Wait> routine, Action<Task>? onCompleted = null, bool autoStart = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        nextTaskId++;
        _name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Task{0}", nextTaskId);
        this.routine = routine;
        if (onCompleted != null) this.onCompleted += onCompleted;
        if (autoStart) Start();
    }

    public string Name
    {
        get => _name;
        set
        {
            if (!string.IsNullOrWhiteSpace(value)) _name = value;
        }
    }

    public bool IsRunning { get; private set; }
    public bool IsCompleted { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsStoped { get; private set; }

    public static Task Start(IEnumerator<Wait> routine, Action<Task>? onCompleted = null) => new(routine, onCompleted, true);

    public static Task Create(IEnumerator<Wait> routine, Action<Task>? onCompleted = null, bool autoStart = false) =>
        new(routine, onCompleted, autoStart);

    public Task Start()
    {
        if (IsRunning) return this;
        IsRunning = true;
        IsStoped = false;
        TaskManager.inst.AddTask(this);
        TaskManager.inst.StartSequence(Run());
        onStarted?.Invoke(this);
        return this;
    }

    public void Pause()
    {
        IsPaused = true;
        onPaused?.Invoke(this);
    }

    public void Unpause()
    {
        IsPaused = false;
        onUnpaused?.Invoke(this);
    }

    /// <summary>Takes effect when the runner next resumes, after the wait the current step asked for.</summary>
    public void Stop()
    {
        IsStoped = true;
        IsRunning = false;
    }

    public Task SetName(string? name)
    {
        if (name != null) Name = name;
        return this;
    }

    public Task OnStart(Action<Task>? listener) { if (listener != null) onStarted += listener; return this; }
    public Task OnPause(Action<Task>? listener) { if (listener != null) onPaused += listener; return this; }
    public Task OnUnPause(Action<Task>? listener) { if (listener != null) onUnpaused += listener; return this; }
    public Task OnComplete(Action<Task>? listener) { if (listener != null) onCompleted += listener; return this; }
    public Task OnStop(Action<Task>? listener) { if (listener != null) onStoped += listener; return this; }

    private IEnumerator<Wait> Run()
    {
        yield return Wait.NextFrame;
        while (IsRunning)
        {
            if (IsPaused)
            {
                yield return Wait.NextFrame;
                continue;
            }
            if (routine.MoveNext()) yield return routine.Current ?? Wait.NextFrame;
            else IsRunning = false;
        }
        if (IsStoped)
        {
            onStoped?.Invoke(this);
            yield break;
        }
        IsCompleted = true;
        onCompleted?.Invoke(this);
    }

    /// <summary>A new task for <paramref name="next"/>, started once this one has completed.</summary>
    public Task Then(IEnumerator<Wait> next, Action<Task>? onCompleted = null)
    {
        var task = new Task(next, onCompleted);
        Start(WatchThen(task));
        return task;
    }

    /// <summary>
    /// Holds <paramref name="next"/> until this task has completed, then lets it run: started when it was not,
    /// resumed when it was already running.
    /// </summary>
    public Task Then(Task next)
    {
        ArgumentNullException.ThrowIfNull(next);
        next.IsPaused = true;
        Start(WatchThen(next));
        return next;
    }

    public Task ContinueWith(IEnumerator<Wait> next, Action<Task>? onCompleted = null) => Then(next, onCompleted);

    public Task ContinueWith(Task next) => Then(next);

    private IEnumerator<Wait> WatchThen(Task next)
    {
        while (!IsCompleted) yield return Wait.NextFrame;
        if (next.IsPaused) next.Unpause();
        next.Start();
        while (!next.IsCompleted) yield return Wait.NextFrame;
    }

    /// <summary>Completes once every task has completed; a stopped one keeps it waiting.</summary>
    public static Task WhenAll(params Task[] tasks) => Start(WatchAll(tasks.ToArray()));

    private static IEnumerator<Wait> WatchAll(Task[] tasks)
    {
        foreach (var t in tasks)
            while (!t.IsCompleted) yield return Wait.EndOfFrame;
    }

    public static Task WhenAny(params Task[] tasks) => WhenAny(1, tasks);

    /// <summary>Completes once at least <paramref name="count"/> (1 up to all of them) have completed.</summary>
    public static Task WhenAny(int count, params Task[] tasks) => Start(WatchAny(count, tasks.ToArray()));

    private static IEnumerator<Wait> WatchAny(int count, Task[] tasks)
    {
        if (tasks.Length == 0) yield break;
        count = Math.Clamp(count, 1, tasks.Length);
        yield return Wait.EndOfFrame;
        while (tasks.Count(static t => t.IsCompleted) < count) yield return Wait.EndOfFrame;
    }
}
