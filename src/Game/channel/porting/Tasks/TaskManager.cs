/*
 * Hosts the sequences of started tasks and keeps a list describing them. Task.Start registers the
 * task through AddTask, then starts its sequence on this component. OnUpdate copies each task's
 * state into its entry and drops finished ones; the entries are copies, so editing or removing one
 * does not affect the task.
 */
using Engine;

namespace Jx;

/// <summary>Runs the tasks' sequences on one persistent object and mirrors the live ones.</summary>
public sealed class TaskManager : SingletonComponent<TaskManager>
{
    public sealed class TaskInfo
    {
        public string name = "";
        public bool running;
        public bool pause;
        public bool stoped;
        public Task? task;
    }

    public readonly List<TaskInfo> taskInfos = new();

    public void AddTask(Task task)
    {
        // A task restarted while its entry is still listed keeps that single entry.
        foreach (var info in taskInfos)
            if (ReferenceEquals(info.task, task)) return;
        taskInfos.Add(new TaskInfo { task = task, name = task.Name, running = task.IsRunning });
    }

    public static Task StartTask(IEnumerator<Wait> routine, Action<Task>? onCompleted = null) => Task.Start(routine, onCompleted);

    public static Task CreateTask(IEnumerator<Wait> routine, Action<Task>? onCompleted = null, bool autoStart = false) =>
        Task.Create(routine, onCompleted, autoStart);

    protected override void OnUpdate()
    {
        // Walks backwards because RemoveAt shifts only the later entries, which were already
        // visited.
        for (int i = taskInfos.Count - 1; i >= 0; i--)
        {
            var info = taskInfos[i];
            var task = info.task;
            if (task == null || task.IsCompleted || task.IsStoped)
            {
                taskInfos.RemoveAt(i);
                continue;
            }
            info.name = task.Name;
            info.running = task.IsRunning;
            info.pause = task.IsPaused;
            info.stoped = task.IsStoped;
        }
    }
}
