using Platform;

namespace Game.Tests.Monetization;

public sealed class TrackerManagerTests : IDisposable
{
    private readonly MonetizationWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Checkpoints_use_the_level_taken_at_loading_and_zero_before_it()
    {
        // Level 3 is on disk before the manager exists, so the Level_0 in the first checkpoint
        // shows that the file is not read until LOADING.
        m_World.World.SaveFiles.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, 3);
        var tracker = m_World.Add<TrackerManager>("TrackerManager");

        tracker.SendCheckpointEvent("Bridge");
        m_World.Phase(GamePhase.LOADING);
        tracker.SendCheckpointEvent("Bridge");
        // Changing the file after LOADING must have no effect: the level was taken once, and
        // Bubble_1 still goes out under Level_3.
        m_World.World.SaveFiles.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, 4);
        tracker.SendCheckpointEvent("Bubble_1");

        // Other log lines are filtered out by the prefix, which is then cut off, so the comparison
        // covers both the order and the number of checkpoints.
        Assert.Equal(
            new[] { "Checkpoint:Level_0:Bridge", "Checkpoint:Level_3:Bridge", "Checkpoint:Level_3:Bubble_1" },
            m_World.Lines.Where(l => l.StartsWith("[Tracking] Send checkpoint event ", StringComparison.Ordinal))
                .Select(l => l["[Tracking] Send checkpoint event ".Length..]));
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(9, "10")]
    public void A_mission_end_goes_out_numbered_from_one(int index, string sent)
    {
        var tracker = m_World.Add<TrackerManager>("TrackerManager");

        // Callers pass an index counted from 0 and the report adds one, so 0 goes out as "1" and 9
        // as "10".
        tracker.SendStartMissionEvent(index);
        tracker.SendEndMissionEvent(index);

        Assert.Contains("[Tracking] Send start progression event : Index = " + sent, m_World.Lines);
        Assert.Contains("[Tracking] Send end progression event", m_World.Lines);
        Assert.Contains("任务完成????????", m_World.Lines);
        // Start and end are both sent, yet only one statistics event may result.
        Assert.Equal(new StatisticsEvent("mission", sent, null), Assert.Single(StandIns.Statistics.Events));
    }

    [Fact]
    public void Pack_prompts_go_to_the_sdk_and_count_per_pack_and_trigger()
    {
        var tracker = m_World.Add<TrackerManager>("TrackerManager");

        tracker.SendIAPPopupPromptEvent("VIPPack", "CloseBag");
        tracker.SendIAPPopupPromptEvent("VIPPack", "CloseBag");
        tracker.SendIAPPopupPromptEvent("VIPPack", "UnlockBubble");

        // The save key joins pack and trigger with an underscore, so the same pack counts
        // separately for each trigger: two for CloseBag, one for UnlockBubble.
        Assert.Equal(2, m_World.Save.GetIAPPromptCount("VIPPack_CloseBag"));
        Assert.Equal(1, m_World.Save.GetIAPPromptCount("VIPPack_UnlockBubble"));
        Assert.Equal(("IAP:PopupPrompt:VIPPack:CloseBag", 0f), m_World.Sdk.DesignEvents[0]);
        Assert.Contains("[Tracking] Send IAP popup prompt event IAP:PopupPrompt:VIPPack:UnlockBubble", m_World.Lines);
    }

    [Fact]
    public void Other_reports_only_write_their_lines()
    {
        var tracker = m_World.Add<TrackerManager>("TrackerManager");

        tracker.SendUpgradeEvent("Stacking", "Bonus", 12);
        tracker.SendTouchGoalPanCam();
        tracker.SendResourceEvent(ResourceFlowType.Source, "Iron", 5, "Machine", "Extractor");
        tracker.SuggestRV("Chest");
        tracker.UseRVTicket("Shop");

        Assert.Contains("[Tracking] Send upgrade event Upgrade:Stacking:Bonus:12", m_World.Lines);
        Assert.Contains("[Tracking] Send touch goal pan cam event", m_World.Lines);
        // These reports must stop at the log; an entry in either list would mean that one had also
        // been sent out.
        Assert.Empty(StandIns.Statistics.Events);
        Assert.Empty(m_World.Sdk.DesignEvents);
    }
}
