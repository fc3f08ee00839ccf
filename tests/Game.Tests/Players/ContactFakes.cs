using System.Numerics;
using Engine;

namespace Game.Tests.Players;

/// <summary>A zone that records what the player told it, in order.</summary>
public sealed class RecordingZone : Behaviour, ITrigger
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Handed out by IsActive, so a test can switch the zone off while the player stands in it.
    /// </summary>
    public bool Active { get; set; } = true;
    public Action? OnStopInsideAction { get; set; }

    public bool IsActive() => Active;
    public void OnEnter() => Calls.Add("Enter");
    public void OnStopInside()
    {
        // Logged before the action runs, so calls the action provokes come later in the list.
        Calls.Add("StopInside");
        OnStopInsideAction?.Invoke();
    }
    public void OnExit() => Calls.Add("Exit");
    public bool IsSafeZone() => false;
}

/// <summary>A sink that wants nothing, so no give transfer ever moves anything.</summary>
public sealed class IdleSink : Behaviour, INeedCurrency
{
    public bool CanGiveCurrency() => true;
    public bool CanGiveCurrency(CurrencyData _CurrencyData) => false;
    public bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount) => false;
    public int GetCurrencyNeededAmount(CurrencyData _CurrencyData) => 0;
    public int GiveCurrency(Currency _Currency, int _Amount) => _Amount;
}

public sealed class EmptySource : Behaviour, ICollectCurrency
{
    /// <summary>
    /// Claims to hold currency but yields null when picked.
    /// </summary>
    public bool HasCurrency() => true;
    public Currency? PickCurrency() => null;
}

public sealed class InertNode : Behaviour, IGrindable
{
    public CurrencyData? GetCurrencyData() => null;
    public Vector3 GetTriggerPosition() => Transform.Position;
    public Vector3 GetGrindPosition() => Transform.Position;
    public bool CanBeGrinded() => false;
    public bool GrindHit(Vector3 _From, int _GrindCount, int _MinReward, bool _SpawnReward) => false;
    public void GrindHitPassive(Vector3 _From) { }
}
