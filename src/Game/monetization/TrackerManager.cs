using System.Globalization;
using Engine;

namespace Game;

/// <summary>The game's analytics: checkpoints and mission progression. Only the mission end is sent.</summary>
public sealed class TrackerManager : SingletonMB<TrackerManager>
{
    /// <summary>The level index of the checkpoints: the saved planet number − 1.</summary>
    public int LevelIndex => (SaveManager.Instance?.GetLevel() ?? 1) - 1;

    public void SendResourceEvent(ResourceFlowType _FlowType, string _CurrencyLabel, int _Amount, string _ItemKind, string _ItemId)
    {
    }

    public void SendCheckpointEvent(string _Name) =>
        Log.Info("[Tracking] Send checkpoint event " + "Checkpoint:Level_" + LevelIndex.ToString(CultureInfo.InvariantCulture) + ":" + _Name);

    public void SendStartMissionEvent(int _MissionIndex) =>
        Log.Info("[Tracking] Send start progression event : Index = " + (_MissionIndex + 1).ToString(CultureInfo.InvariantCulture));

    public void SendEndMissionEvent(int _MissionIndex)
    {
        Log.Info("[Tracking] Send end progression event");
        Jx.MyGameTj.mission((_MissionIndex + 1).ToString(CultureInfo.InvariantCulture));
    }
}
