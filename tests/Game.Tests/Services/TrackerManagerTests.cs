/*
 * Checks which TrackerManager events are logged and which reach the statistics service. The saved
 * level must be written before FSMManager enters LOADING, because the tracker reads it then.
 */
using Platform;

namespace Game.Tests.Services;

public sealed class TrackerManagerTests
{
    [Fact]
    public void Mission_and_checkpoint_events_write_their_lines_and_only_the_end_is_sent()
    {
        using var w = new ServicesWorld(withSaveManager: true);
        w.World.SaveFiles.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, 3);
        var tracker = w.Add<TrackerManager>("TrackerManager");
        // The tracker takes the saved planet number when loading begins.
        w.Add<FSMManager>("FSMManager").ChangePhase(GamePhase.LOADING);

        tracker.SendStartMissionEvent(4);
        tracker.SendEndMissionEvent(4);
        tracker.SendCheckpointEvent("Bridge");
        tracker.SendResourceEvent(ResourceFlowType.Source, "Iron", 5, "Machine", "Extractor");

        // The index is the mission number plus one: 4 becomes 5, here and in the sent event.
        Assert.Contains("[Tracking] Send start progression event : Index = 5", w.Lines);
        Assert.Contains("[Tracking] Send end progression event", w.Lines);
        Assert.Contains("[Tracking] Send checkpoint event Checkpoint:Level_3:Bridge", w.Lines);
        // Four Send calls leave a single event, the mission end; the resource event is not sent
        // either.
        var sent = Assert.Single(StandIns.Statistics.Events);
        Assert.Equal(new StatisticsEvent("mission", "5", null), sent);
    }
}
