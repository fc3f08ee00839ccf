using System.Numerics;

namespace Game;

/// <summary>A resource node that takes tool hits and throws rewards.</summary>
public interface IGrindable
{
    /// <summary>The currency the node yields; it chooses the tool and the minimum tool level.</summary>
    CurrencyData? GetCurrencyData();

    /// <summary>A point beside the node where bonuses are offered.</summary>
    Vector3 GetTriggerPosition();

    /// <summary>The point a grinder faces.</summary>
    Vector3 GetGrindPosition();

    bool CanBeGrinded();

    /// <summary>
    /// One hit of strength <paramref name="_GrindCount"/> from <paramref name="_From"/>. True when it completed the
    /// node's current step (the reward, at least <paramref name="_MinReward"/>, is thrown when <paramref name="_SpawnReward"/>).
    /// </summary>
    bool GrindHit(Vector3 _From, int _GrindCount, int _MinReward, bool _SpawnReward);

    /// <summary>The hit effect alone, nothing counted.</summary>
    void GrindHitPassive(Vector3 _From);
}
