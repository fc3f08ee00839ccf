using Engine;

namespace Game.Tests.Worlds.Revivables;

/// <summary>An object serving several zones; answers active and safe for odd indices only.</summary>
public sealed class RecordingTriggerHandler : Behaviour, ITriggerHandler
{
    public readonly List<string> Calls = new();

    public bool IsActive(int _Index) { Calls.Add("IsActive " + _Index); return _Index % 2 == 1; }
    public void OnEnter(int _Index) => Calls.Add("OnEnter " + _Index);
    public void OnStopInside(int _Index) => Calls.Add("OnStopInside " + _Index);
    public void OnExit(int _Index) => Calls.Add("OnExit " + _Index);
    public bool IsSafeZone(int _Index) { Calls.Add("IsSafeZone " + _Index); return _Index % 2 == 1; }
}
