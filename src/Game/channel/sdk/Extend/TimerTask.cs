using Engine;

namespace Qv.Extend;

/// <summary>Tasks counted in heartbeats (one a second, driven by the core manager).</summary>
public static class TimerTask
{
    // Each world keeps its own, as each run of the program would.
    private sealed class TaskStatics
    {
        private static readonly WorldLocal<TaskStatics> s_World = new(static () => new TaskStatics());
        public static TaskStatics Current => s_World.Value;
        public readonly List<Task> taskList = new();
    }

    public static List<Task> taskList => TaskStatics.Current.taskList;

    public static Task AddTask(int period, Action<int>? callback, string target, int repeat)
    {
        var task = new Task(period, callback, target, repeat);
        taskList.Add(task);
        return task;
    }

    public static void AddTask(Task task) => taskList.Add(task);

    public static void RemoveTask(Task task)
    {
        int i = taskList.LastIndexOf(task);
        if (i >= 0) taskList.RemoveAt(i);
    }

    public static void RemoveTaskByTarget(string target)
    {
        for (int i = taskList.Count - 1; i >= 0; i--)
        {
            if (taskList[i].target != target) continue;
            taskList.RemoveAt(i);
            return;
        }
    }

    public static bool HaveTargetTask(string target) => taskList.Exists(t => t.target == target);

    public static void InitTimer() => HeartBeat();

    public static void HeartBeat()
    {
        // Backwards, so a task removed (or removing itself) does not shift the ones still to visit.
        for (int i = taskList.Count - 1; i >= 0; i--)
        {
            if (i >= taskList.Count) continue;
            var task = taskList[i];
            task.HeartBeat();
            if (!task.IsEnd()) continue;
            if (task.isRecycle)
            {
                task.Recycle();
                task.CallEndFunc();
            }
            else if (task.rTimes - 1 < 0)
            {
                taskList.RemoveAt(i);
            }
            else
            {
                task.Repeat();
                task.Recycle();
                task.CallEndFunc();
            }
        }
    }
}
