/*
 * Checks what loading does with a player file whose contents cannot be used, first without relying
 * on a backup, then with one. Both tests save through a running world, stop it, overwrite the
 * player file on disk and start again, since the damage has to be met by a fresh load. They then
 * check the loaded state and that later writes still reach the disk.
 */
using System.Text;
using Engine;

namespace Game.Tests.Save;

public sealed class DamagedSaveTests : IDisposable
{
    private const string Player = SaveManager.c_PlayerFile;
    private const string Level = SaveManager.c_LevelFile;

    private readonly SaveTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private const string GoodPlayerJson = "{\"Level\":{\"type\":\"int\",\"value\":4},\"TutoDone\":{\"type\":\"bool\",\"value\":true}}";

    /// <summary>
    /// The cases range from bytes that are not JSON to valid JSON of the wrong shape. Cutting at 30
    /// characters ends the text right after "value", before its colon.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes(GoodPlayerJson[..30]) },
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x7B } },
        { "empty", Array.Empty<byte>() },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "wrong entry", Encoding.UTF8.GetBytes("{\"Level\":{\"type\":\"int\",\"value\":\"four\"}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Unreadable_player_file_starts_fresh_and_saving_goes_on(string name, byte[] contents)
    {
        var save = m_World.Start();
        // Puts a goal in the level file, so there is a valid partner to set aside when the player
        // file turns out damaged.
        save.ReachGoal("Step1");
        save.StoreCachedFiles();
        m_World.Stop();
        m_World.WriteRawFile(Player, contents);

        save = m_World.Start();

        Assert.Equal(1, save.GetLevel());
        Assert.False(save.IsTutoDone());
        // The level file without its player file would be half a save: both start fresh, neither is deleted.
        Assert.False(save.IsGoalReached("Step1"), name);
        Assert.Contains(m_World.Lines(LogLevel.Error), l => l.StartsWith("Storage: cannot read '", StringComparison.Ordinal));
        Assert.True(File.Exists(m_World.DiskPath(Player) + ".corrupt-1"), "the damaged file is kept aside");
        Assert.True(File.Exists(m_World.DiskPath(Level) + ".unpaired-1"), "the level file is kept aside");

        save.SetTutoDone();
        save.SetCurrency("Money", 77, true, false);
        // Pausing is what writes the values out here; StoreCachedFiles is not called.
        m_World.World!.RaisePause(true);
        Assert.Equal(true, m_World.ReadFromDisk(Player, "TutoDone"));

        save = m_World.Restart();
        Assert.True(save.IsTutoDone());
        Assert.Equal(77, save.GetCurrency("Money", true, false));
        Assert.Empty(m_World.SaveManagerErrors());
    }

    [Fact]
    public void Unreadable_player_file_comes_back_from_its_backup()
    {
        var save = m_World.Start();
        save.GoToNextLevel();  // first write: Level 2
        save.SetTutoDone();
        save.StoreCachedFiles(); // second write: the first is now the backup
        m_World.Stop();
        m_World.WriteRawFile(Player, Encoding.UTF8.GetBytes(GoodPlayerJson[..20]));

        save = m_World.Start();

        // The backup holds the first write, so Level 2 comes back while TutoDone, set only before
        // the second write, is lost.
        Assert.Equal(2, save.GetLevel());
        Assert.False(save.IsTutoDone());
        save.SetTutoDone();
        save.StoreCachedFiles();
        Assert.Equal(true, m_World.ReadFromDisk(Player, "TutoDone"));
        Assert.Equal(2, m_World.ReadFromDisk(Player, "Level"));
    }
}
