/*
 * Treats the player and level files as one save and tests it on a real folder with real file
 * permissions. The crash tests record the bytes of two write-outs, put a mixed pair back on disk
 * and start a new manager, which must settle on one consistent state. Another test loads raw files
 * that carry no "#generation" entry. The last one blocks the player file in three ways, then
 * checks the notice, the log and the recovery on resume. Unix file modes are used throughout,
 * hence the platform attribute.
 */
using System.Runtime.Versioning;
using System.Text;
using Engine;

namespace Game.Tests.Save;

/// <summary>The player and level files as one save: what a crash between them leaves, and what a failed write-out shows.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class SaveGenerationTests : IDisposable
{
    private const string Player = SaveManager.c_PlayerFile;
    private const string Level = SaveManager.c_LevelFile;

    private readonly SaveTestWorld m_World = new();

    public void Dispose()
    {
        // A failed assertion can leave a file or folder read-only, so modes go back to 755 for
        // folders and 644 for files before the world is disposed. The enumeration doesn't return
        // the root folder itself, so it is prepended.
        foreach (var entry in Directory.EnumerateFileSystemEntries(m_World.Folder, "*", SearchOption.AllDirectories).Prepend(m_World.Folder))
            File.SetUnixFileMode(entry, Directory.Exists(entry) ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100);
        m_World.Dispose();
    }

    private byte[] Bytes(string file) => File.ReadAllBytes(m_World.DiskPath(file));

    /// <summary>
    /// Null stands for a file that is absent. Only the named file is touched, so its ".bak" stays
    /// as the last write-out left it.
    /// </summary>
    private void Put(string file, byte[]? bytes)
    {
        string path = m_World.DiskPath(file);
        if (bytes == null) File.Delete(path);
        else File.WriteAllBytes(path, bytes);
    }

    /// <summary>Disk images of two write-outs in a row (tick 1, then tick 2 or a level change), for building crash states.</summary>
    private (Dictionary<string, byte[]?> First, Dictionary<string, byte[]?> Second) TwoWriteOuts(bool secondChangesLevel)
    {
        var save = m_World.Start();
        save.SaveToPlayerCache("Tick", 1);
        save.SaveToLevelCache("Tick", 1);
        save.StoreCachedFiles();
        // The bytes are copied now because the second write-out replaces both files.
        var first = new Dictionary<string, byte[]?> { [Player] = Bytes(Player), [Level] = Bytes(Level) };
        save.SaveToPlayerCache("Tick", 2);
        // GoToNextLevel is not followed by StoreCachedFiles here, so this branch relies on it to
        // write the player file by itself.
        if (secondChangesLevel)
            save.GoToNextLevel();
        else
        {
            save.SaveToLevelCache("Tick", 2);
            save.StoreCachedFiles();
        }
        // After a level change the level file may be gone from disk, which is recorded as null.
        var second = new Dictionary<string, byte[]?> { [Player] = Bytes(Player), [Level] = m_World.OnDisk(Level) ? Bytes(Level) : null };
        // Stopping ends the manager without a write-out, so the caller can rearrange the files and
        // then call Start, which throws while a manager exists.
        m_World.Stop();
        return (first, second);
    }

    public static TheoryData<string, bool, int, int, int> CrashStates => new()
    {
        // name, second write-out changes the level, expected player tick, level tick (-1: empty), level number
        { "level file written, player file not yet", false, 1, 1, 1 },
        { "player file written, its level file lost", false, 1, 1, 1 },
        { "player file of a level change written, old level file not deleted yet", true, 2, -1, 2 },
    };

    [Theory]
    [MemberData(nameof(CrashStates))]
    public void A_crash_between_the_two_files_loads_one_whole_save(string state, bool levelChange, int playerTick, int levelTick, int level)
    {
        var (first, second) = TwoWriteOuts(levelChange);
        // Rebuild what the disk holds at the moment of the crash; each ".bak" already holds the first write-out.
        switch (state)
        {
            case "level file written, player file not yet":
                Put(Player, first[Player]);
                Put(Level, second[Level]);
                break;
            case "player file written, its level file lost":
                Put(Player, second[Player]);
                Put(Level, first[Level]);
                break;
            // The images are picked as in the case above, but here the second write-out moved to
            // level 2. The old level file belongs to level 1, so the player file is kept at tick 2
            // and the level data reads as empty (-1).
            default:
                Put(Player, second[Player]);
                Put(Level, first[Level]);
                break;
        }

        var save = m_World.Start();
        Assert.Equal(playerTick, m_World.Store.TryRead(Player, "Tick", out var p) ? p : null);
        Assert.Equal(levelTick, m_World.Store.TryRead(Level, "Tick", out var l) ? l : -1);
        Assert.Equal(level, save.GetLevel());

        // The next write-out after the repair does not push the chosen pair out of reach.
        save.SaveToPlayerCache("Tick", 7);
        save.SaveToLevelCache("Tick", 7);
        save.StoreCachedFiles();
        save = m_World.Restart();
        Assert.Equal(7, m_World.Store.TryRead(Level, "Tick", out var after) ? after : null);
        Assert.Empty(m_World.Lines(LogLevel.Error));
    }

    [Fact]
    public void Saves_written_before_generations_existed_load_as_they_are_and_get_one_at_the_next_write_out()
    {
        m_World.WriteRawFile(Player, Encoding.UTF8.GetBytes("""{"Level":{"type":"int","value":3},"TutoDone":{"type":"bool","value":true}}"""));
        m_World.WriteRawFile(Level, Encoding.UTF8.GetBytes("""{"Goal_Step1":{"type":"bool","value":true}}"""));

        var save = m_World.Start();
        Assert.Equal(3, save.GetLevel());
        Assert.True(save.IsGoalReached("Step1"));

        // No value was changed since loading, yet this write-out must still add the generation to
        // the level file.
        save.StoreCachedFiles();
        Assert.Contains("\"#generation\"", File.ReadAllText(m_World.DiskPath(Level)));
        save = m_World.Restart();
        Assert.Equal(3, save.GetLevel());
        Assert.True(save.IsGoalReached("Step1"));
        Assert.Empty(m_World.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_saved_float_that_is_not_a_number_reads_as_the_default()
    {
        // The two defaults differ, 0 for the duration and 1 for the multiplier, so the fallback
        // must be the getter's own and not a shared zero.
        m_World.WriteRawFile(Player, Encoding.UTF8.GetBytes("""{"GameplayDuration":{"type":"float","value":"NaN"},"ChestMultiplier":{"type":"float","value":"Infinity"}}"""));
        var save = m_World.Start();
        Assert.Equal(0f, save.GetGameplayDuration());
        Assert.Equal(1f, save.GetChestMultiplier());
    }

    public static TheoryData<string, string, string> Blocks => new()
    {
        { "folder in the file's place", "存档文件的位置被一个文件夹占用", "a folder is in the file's place" },
        { "read-only file", "存档文件是只读的", "the file is read-only" },
        { "read-only folder", "存档文件夹是只读的", "is read-only" },
    };

    /// <summary>
    /// The block name selects a branch in both switches below, and a name they don't list runs as
    /// the read-only folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_failed_write_out_keeps_the_game_going_tells_the_player_and_works_again_once_it_can(string block, string notice, string cause)
    {
        var save = m_World.Start();
        // A first successful write-out makes sure the file and its folder exist before they are
        // blocked.
        save.SetTutoDone();
        save.StoreCachedFiles();
        string playerPath = m_World.DiskPath(Player), folder = Path.GetDirectoryName(playerPath)!;
        switch (block)
        {
            case "folder in the file's place":
                File.Delete(playerPath);
                Directory.CreateDirectory(playerPath);
                break;
            case "read-only file":
                File.SetUnixFileMode(playerPath, UnixFileMode.UserRead);
                break;
            default:
                // Without write permission on the folder no entry in it can be created, renamed or
                // deleted, even though the files themselves stay writable.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
        m_World.LogSink.Clear();

        save.SetCurrency("Money", 90, true, false);
        save.StoreCachedFiles();
        m_World.World!.RaisePause(true);

        Assert.Equal("无法保存进度：" + notice, save.SaveProblemNotice);
        // Storing and pausing both happen while the block stands, but only one error line may come
        // out of them.
        var line = Assert.Single(m_World.SaveManagerErrors());
        Assert.StartsWith("[SaveManager] Error when storing save : cannot write '" + playerPath + "': ", line);
        Assert.Contains(cause, line);
        Assert.DoesNotContain("Stack", line);
        Assert.Equal(90, save.GetCurrency("Money", true, false)); // play goes on with the memory copy

        switch (block)
        {
            case "folder in the file's place": Directory.Delete(playerPath); break;
            case "read-only file": File.SetUnixFileMode(playerPath, UnixFileMode.UserRead | UnixFileMode.UserWrite); break;
            default: File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101); break;
        }
        // Resuming is the only trigger after the block is lifted: the test doesn't call
        // StoreCachedFiles again, so the retry has to come from here.
        m_World.World!.RaisePause(false);

        Assert.Null(save.SaveProblemNotice);
        Assert.Contains("[SaveManager] Saving works again", m_World.Lines(LogLevel.Info));
        // ReadFromDisk opens a separate store on the folder, so 90 must have reached the disk and
        // not just the manager's memory.
        Assert.Equal(90, m_World.ReadFromDisk(Player, "Money"));
    }
}
