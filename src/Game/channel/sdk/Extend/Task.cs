/*
 * Counts heartbeats for one timed callback. TimerTask.HeartBeat drives it: it advances the count,
 * tests IsEnd, then resets the count and calls back, or drops the task once no runs are left.
 */
namespace Qv.Extend;

/// <summary>One task of the layer's heartbeat timer.</summary>
public sealed class Task
{
    public int golableTime;
    public Action<int>? endFunc;
    public string target = "";
    public bool isRecycle;
    public int rTimes;
    public int cTime;
    public bool pauseFlag;

    /// <param name="repeat">How many times it fires; -1 for without end.</param>
    public Task(int period, Action<int>? callback, string target, int repeat)
    {
        golableTime = period;
        endFunc = callback;
        this.target = target ?? "";
        rTimes = repeat;
        isRecycle = repeat == -1;
    }

    public void HeartBeat()
    {
        if (!pauseFlag) cTime++;
    }

    public bool IsEnd() => cTime >= golableTime;
    /// <summary>
    /// The callback receives rTimes after Repeat has lowered it: a repeat of 2 passes 1, then 0,
    /// while an endless task passes -1.
    /// </summary>
    public void CallEndFunc() => endFunc?.Invoke(rTimes);
    public void Recycle() => cTime = 0;
    public bool IsRepeat() => rTimes > 0;
    public void Repeat() => rTimes--;
    public void Pause() => pauseFlag = true;
    public void Resume() => pauseFlag = false;
    public bool IsRecycle() => isRecycle;
    public string GetTarget() => target;
}
