/*
 * Pins down when cached save data reaches the disk: with the first write after an interval of game
 * time, at pause, focus and quit notices, and at once when gameplay starts. The tests start a
 * manager through SaveTestWorld, move time with Advance, call setters and then compare the files
 * on disk. World.Clock supplies the moment stamped into the player file. Restart acts as a new
 * process that has the disk alone, while destroying the manager and adding a new one acts as a
 * scene reload that keeps the memory store.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Save;

public sealed class WriteOutTests : IDisposable
{
    private const string Player = SaveManager.c_PlayerFile;
    private const string Level = SaveManager.c_LevelFile;

    private readonly SaveTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Ordinary_writes_reach_the_disk_only_once_the_interval_is_over()
    {
        var save = m_World.Start();

        // Both halves of this test hold only if the interval ends between 119 s and 121 s.
        m_World.Advance(119f);
        save.SetTutoDone();
        save.ReachGoal("Step1");
        Assert.False(m_World.OnDisk(Player));
        Assert.False(m_World.OnDisk(Level));

        m_World.Advance(2f); // 121 s
        // This one write also takes out TutoDone and the Step1 goal set earlier, so a due
        // write-out covers both files and not just the changed value.
        save.SetFSDisplayedCount(3);
        Assert.Equal(true, m_World.ReadFromDisk(Player, "TutoDone"));
        Assert.Equal(3, m_World.ReadFromDisk(Player, "FSDisplayedCount"));
        Assert.Equal(true, m_World.ReadFromDisk(Level, "Goal_Step1"));

        // The interval restarted at 121 s.
        m_World.Advance(119f);
        // The game clock stands at 240 s, but only 119 s have passed since the last write-out. The
        // file exists and lacks this key, hence the null.
        save.SetDailyRewardIndex(4);
        Assert.Null(m_World.ReadFromDisk(Player, "DailyReward"));

        m_World.Advance(2f);
        save.ReachGoal("Step2"); // a level-file write carries the player file along
        Assert.Equal(4, m_World.ReadFromDisk(Player, "DailyReward"));
        Assert.Equal(true, m_World.ReadFromDisk(Level, "Goal_Step2"));
    }

    [Fact]
    public void Interval_runs_on_the_scaled_game_clock()
    {
        var save = m_World.Start();
        // At half speed an interval on unscaled time would already be over after the 200 s below,
        // which the first check rules out.
        m_World.World!.Time.TimeScale = 0.5f;

        m_World.Advance(200f); // 100 s of game clock
        save.SetTutoDone();
        Assert.False(m_World.OnDisk(Player));

        m_World.Advance(50f); // 125 s
        save.SetTutoDone();
        Assert.Equal(true, m_World.ReadFromDisk(Player, "TutoDone"));
    }

    [Fact]
    public void Fixed_write_outs_do_not_restart_the_interval()
    {
        var save = m_World.Start();
        m_World.Advance(100f);
        // The pause writes both files at 100 s. Had it restarted the interval, the write at 121 s
        // would stay in memory and the check below would find no count on disk.
        m_World.World!.RaisePause(true);

        m_World.Advance(21f);
        save.SetFSDisplayedCount(9);

        Assert.Equal(9, m_World.ReadFromDisk(Player, "FSDisplayedCount"));
    }

    public enum Notice { Pause, Resume, FocusGained, FocusLost, Quit }

    public static TheoryData<Notice, string> Notices => new()
    {
        { Notice.Pause, "OnApplicationPauseTrue" },
        { Notice.Resume, "OnApplicationPauseFalse" },
        { Notice.FocusGained, "OnApplicationFocusTrue" },
        { Notice.FocusLost, "OnApplicationFocusFalse" },
        { Notice.Quit, "OnApplicationQuit" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Pause_focus_and_quit_stamp_the_moment_and_write_both_files(Notice notice, string logLine)
    {
        var save = m_World.Start();
        m_World.Advance(10f);
        save.SetTutoDone();
        save.ReachGoal("Step1");
        // Puts five minutes between the setters and the notice, so a stamp taken at startup or at
        // the last setter would not match.
        m_World.Clock.Advance(TimeSpan.FromMinutes(5));

        var world = m_World.World!;
        switch (notice)
        {
            case Notice.Pause: world.RaisePause(true); break;
            case Notice.Resume: world.RaisePause(false); break;
            case Notice.FocusGained: world.RaiseFocus(true); break;
            case Notice.FocusLost: world.RaiseFocus(false); break;
            case Notice.Quit: world.RaiseQuit(); break;
        }

        Assert.Equal(true, m_World.ReadFromDisk(Player, "TutoDone"));
        Assert.Equal(true, m_World.ReadFromDisk(Level, "Goal_Step1"));
        // The round-trip format keeps each tick, which the exact comparison after the restart
        // depends on.
        Assert.Equal(m_World.Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture), m_World.ReadFromDisk(Player, "LastDateTime"));
        // Comparing with a one-element array means the notice logs its line once and no other
        // error line appears.
        Assert.Equal(new[] { logLine }, m_World.Lines(LogLevel.Error));

        save = m_World.Restart();
        Assert.Equal(m_World.Clock.UtcNow, save.GetLastDateTime());
    }

    [Fact]
    public void Gameplay_started_is_written_at_once()
    {
        var save = m_World.Start();
        save.ReachGoal("Step1");

        // No time has been advanced, so the interval cannot account for this write. The goal
        // cached just before goes to disk with it.
        save.SetGameplayStarted();

        Assert.Equal(true, m_World.ReadFromDisk(Player, "GameplayStarted"));
        Assert.Equal(true, m_World.ReadFromDisk(Level, "Goal_Step1"));
    }

    [Fact]
    public void Without_a_write_out_a_process_restart_loses_the_writes()
    {
        var save = m_World.Start();
        save.SetTutoDone();

        save = m_World.Restart();

        Assert.False(save.IsTutoDone());
    }

    [Fact]
    public void Scene_reload_takes_the_disk_copy_where_one_exists()
    {
        var save = m_World.Start();
        save.SetTutoDone();
        save.StoreCachedFiles();
        save.SetFSDisplayedCount(3); // player file on disk: this one is dropped by the reload
        save.ReachGoal("Step1");     // no level file on disk: the memory copy stays

        // The game scene loads again in the same process: a new manager, the same store.
        m_World.World!.DestroyNow(save.GameObject);
        var reloaded = new GameObject("SaveManager").AddComponent<SaveManager>();

        Assert.True(reloaded.IsTutoDone());
        // The file was written before the count was set, so the key is missing after the reload
        // and the getter gives 0.
        Assert.Equal(0, reloaded.GetFSDisplayedCount());
        Assert.True(reloaded.IsGoalReached("Step1"));
    }
}
