namespace Game;

/// <summary>The operations of <see cref="ITrigger"/> for the zone numbered <c>_Index</c> of an object that serves several.</summary>
public interface ITriggerHandler
{
    bool IsActive(int _Index);

    void OnEnter(int _Index);

    /// <summary>Nothing by default: the machines react to entering and leaving only.</summary>
    void OnStopInside(int _Index) { }

    void OnExit(int _Index);

    bool IsSafeZone(int _Index) => false;
}
