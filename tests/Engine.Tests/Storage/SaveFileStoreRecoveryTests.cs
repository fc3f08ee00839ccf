/*
 * Tests what SaveFileStore does when the disk holds damaged data or a write cannot finish. Tests
 * plant bytes directly through PutOnDisk or make good saves through SaveCoins, then load with a
 * new store and check memory, the files kept aside and the log. A bad file is copied to a numbered
 * .corrupt name, and its content comes from the .bak file if that one is readable, otherwise it is
 * empty. Loading reports damage through the log, while a failed write throws to the caller.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SaveFileStoreRecoveryTests : IDisposable
{
    private const string File = "Save/Player.svd";
    private readonly StorageFixture m_Fixture = new();
    private readonly string m_FullPath;

    /// <summary>
    /// Runs after the field initializers, so the fixture already exists. The path must name the
    /// same file the store derives from its folder and File, because tests plant and inspect bytes
    /// there.
    /// </summary>
    public SaveFileStoreRecoveryTests() => m_FullPath = m_Fixture.PathOf(File);

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// The cases go from text that is not JSON, through JSON of the wrong shape, to a value that
    /// does not fit its type tag. For example, 3000000000 exceeds the int maximum of 2147483647.
    /// The last entry is joined from byte pieces because Encoding.UTF8.GetBytes alone cannot
    /// produce invalid UTF-8.
    /// </summary>
    private static readonly Dictionary<string, byte[]> s_BadFiles = new()
    {
        ["truncated"] = Encoding.UTF8.GetBytes("""{"Coins":{"type":"int","value":12"""),
        ["garbage"] = new byte[] { 0x00, 0xFF, 0xFE, 0x7F, 0x80, 0x13, 0x37, 0xC0 },
        ["zero-filled"] = new byte[64],
        ["empty"] = Array.Empty<byte>(),
        ["top level array"] = Encoding.UTF8.GetBytes("[1,2]"),
        ["bare value"] = Encoding.UTF8.GetBytes("""{"Coins":12}"""),
        ["no type"] = Encoding.UTF8.GetBytes("""{"Coins":{"value":12}}"""),
        ["no value"] = Encoding.UTF8.GetBytes("""{"Coins":{"type":"int"}}"""),
        ["unknown type tag"] = Encoding.UTF8.GetBytes("""{"Coins":{"type":"long","value":12}}"""),
        ["int as text"] = Encoding.UTF8.GetBytes("""{"Coins":{"type":"int","value":"12"}}"""),
        ["int out of range"] = Encoding.UTF8.GetBytes("""{"Coins":{"type":"int","value":3000000000}}"""),
        ["int with fraction"] = Encoding.UTF8.GetBytes("""{"Coins":{"type":"int","value":1.5}}"""),
        ["float as word"] = Encoding.UTF8.GetBytes("""{"Speed":{"type":"float","value":"fast"}}"""),
        ["date in another form"] = Encoding.UTF8.GetBytes("""{"When":{"type":"datetime","value":"05/03/2024"}}"""),
        ["invalid UTF-8 in text"] = Encoding.UTF8.GetBytes("""{"Name":{"type":"string","value":"a""")
            .Concat(new byte[] { 0xC3, 0x28 }).Concat(Encoding.UTF8.GetBytes("\"}}")).ToArray(),
    };

    /// <summary>
    /// Only the names go to the test runner, which keeps case titles readable; the test looks the
    /// bytes up again by name.
    /// </summary>
    public static TheoryData<string> BadFiles => new(s_BadFiles.Keys);

    private void PutOnDisk(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Each call uses a new store that loads nothing, so the file holds just Coins. A call made
    /// while a file exists also turns that file into the backup: 100 then 200 leaves 200 in the
    /// file and 100 in .bak.
    /// </summary>
    private void SaveCoins(int coins)
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Coins", coins);
        store.WriteToDisk(File);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_without_backup_gives_an_empty_copy_is_kept_aside_and_saving_goes_on(string name)
    {
        byte[] bad = s_BadFiles[name];
        PutOnDisk(m_FullPath, bad);
        var store = new SaveFileStore(m_Fixture.Folder);

        store.CacheFile(File);

        // A damaged file yields an empty memory copy, unlike a missing file, which yields none.
        Assert.True(store.HasMemoryCopy(File));
        Assert.Empty(store.Keys(File));
        Assert.Equal(bad, System.IO.File.ReadAllBytes(m_FullPath + ".corrupt-1"));
        string error = Assert.Single(m_Fixture.Lines(LogLevel.Error));
        Assert.Contains(m_FullPath, error);
        Assert.Contains(m_FullPath + ".corrupt-1", error);
        // The path still counts as existing after the load, even though the bad bytes are now kept
        // under .corrupt-1.
        Assert.True(store.ExistsOnDisk(File));

        store.Write(File, "Coins", 7);
        store.WriteToDisk(File);
        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);
        Assert.True(restarted.TryRead(File, "Coins", out var coins));
        Assert.Equal(7, coins);
        // Still one error in total, so the new save and the reload after it logged no further one.
        Assert.Single(m_Fixture.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_bad_file_is_restored_from_its_backup_and_the_restored_file_reads_cleanly()
    {
        SaveCoins(100);
        SaveCoins(200);                     // the backup now holds 100
        PutOnDisk(m_FullPath, s_BadFiles["truncated"]);
        var store = new SaveFileStore(m_Fixture.Folder);

        store.CacheFile(File);

        Assert.True(store.TryRead(File, "Coins", out var coins));
        Assert.Equal(100, coins);
        Assert.Single(m_Fixture.Lines(LogLevel.Error));
        // The damage is logged as an error and the recovery as a separate warning that names the
        // backup used.
        Assert.Contains(m_Fixture.Lines(LogLevel.Warning), l => l.Contains("restored") && l.Contains(m_FullPath + ".bak"));
        Assert.Equal(s_BadFiles["truncated"], System.IO.File.ReadAllBytes(m_FullPath + ".corrupt-1"));

        // With the log cleared, a silent second load proves that the main file itself was
        // repaired, not just the memory copy.
        m_Fixture.LogSink.Clear();
        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);
        restarted.TryRead(File, "Coins", out var again);
        Assert.Equal(100, again);
        Assert.Empty(m_Fixture.LogSink.Lines);
    }

    [Fact]
    public void A_bad_file_with_a_bad_backup_keeps_both_aside_and_starts_empty()
    {
        PutOnDisk(m_FullPath, s_BadFiles["garbage"]);
        PutOnDisk(m_FullPath + ".bak", s_BadFiles["truncated"]);
        var store = new SaveFileStore(m_Fixture.Folder);

        store.CacheFile(File);

        Assert.Empty(store.Keys(File));
        Assert.Equal(s_BadFiles["garbage"], System.IO.File.ReadAllBytes(m_FullPath + ".corrupt-1"));
        // The number follows the full name of each bad file, so the backup gets its own .corrupt-1
        // beside that of the main file.
        Assert.Equal(s_BadFiles["truncated"], System.IO.File.ReadAllBytes(m_FullPath + ".bak.corrupt-1"));
        // One error for each of the two bad files.
        Assert.Equal(2, m_Fixture.Lines(LogLevel.Error).Count());
    }

    [Fact]
    public void A_second_bad_file_does_not_overwrite_the_first_one_kept_aside()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        PutOnDisk(m_FullPath, s_BadFiles["garbage"]);
        store.CacheFile(File);
        PutOnDisk(m_FullPath, s_BadFiles["empty"]);
        // Removes any backup so that the second load has nothing to restore from; Delete does
        // nothing if the file is absent.
        System.IO.File.Delete(m_FullPath + ".bak");

        store.CacheFile(File);

        Assert.Equal(s_BadFiles["garbage"], System.IO.File.ReadAllBytes(m_FullPath + ".corrupt-1"));
        // Since .corrupt-1 is taken, the second bad file gets the next number and the first stays
        // available for inspection.
        Assert.Equal(s_BadFiles["empty"], System.IO.File.ReadAllBytes(m_FullPath + ".corrupt-2"));
    }

    public static TheoryData<string> LeftoverTemps => new() { "garbage", "valid but newer" };

    /// <summary>
    /// The valid kind holds 999, a value these tests do not save, so a load that wrongly used the
    /// temporary file would show it.
    /// </summary>
    private static byte[] Leftover(string kind) => kind == "garbage"
        ? s_BadFiles["truncated"]
        : Encoding.UTF8.GetBytes("""{"Coins":{"type":"int","value":999}}""");

    [Theory]
    [MemberData(nameof(LeftoverTemps))]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_overwritten(string kind)
    {
        SaveCoins(100);
        PutOnDisk(m_FullPath + ".tmp", Leftover(kind));
        var store = new SaveFileStore(m_Fixture.Folder);

        store.CacheFile(File);
        store.TryRead(File, "Coins", out var coins);
        // Even a readable temporary file is ignored, as nothing proves that the write which left
        // it was completed.
        Assert.Equal(100, coins);

        store.Write(File, "Coins", 101);
        store.WriteToDisk(File);

        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);
        restarted.TryRead(File, "Coins", out var saved);
        Assert.Equal(101, saved);
        // The new save reuses the temporary name and must leave nothing behind under it.
        Assert.False(System.IO.File.Exists(m_FullPath + ".tmp"));
        Assert.Empty(m_Fixture.LogSink.Lines);
    }

    [Theory]
    [MemberData(nameof(LeftoverTemps))]
    public void A_crash_during_the_first_write_leaves_no_file(string kind)
    {
        PutOnDisk(m_FullPath + ".tmp", Leftover(kind));
        var store = new SaveFileStore(m_Fixture.Folder);

        // Only the temporary file is present, so the save counts as missing: no memory copy
        // appears, not even for the valid leftover.
        Assert.False(store.ExistsOnDisk(File));
        store.CacheFile(File);
        Assert.False(store.HasMemoryCopy(File));

        store.Write(File, "Coins", 1);
        store.WriteToDisk(File);
        Assert.True(store.ExistsOnDisk(File));
    }

    [Fact]
    public void A_failed_write_throws_and_leaves_the_old_file_and_backup_intact()
    {
        SaveCoins(1);
        SaveCoins(2);
        byte[] file = System.IO.File.ReadAllBytes(m_FullPath);
        byte[] backup = System.IO.File.ReadAllBytes(m_FullPath + ".bak");
        Directory.CreateDirectory(m_FullPath + ".tmp");   // the temporary file cannot be created
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Coins", 3);

        var thrown = Record.Exception(() => store.WriteToDisk(File));

        // Either type is accepted for a directory in the way. If nothing was thrown, the null
        // fails the pattern and so the assertion.
        Assert.True(thrown is IOException or UnauthorizedAccessException, thrown?.ToString());
        // Unchanged bytes in both files mean that the write failed before the backup was rotated
        // or the file replaced.
        Assert.Equal(file, System.IO.File.ReadAllBytes(m_FullPath));
        Assert.Equal(backup, System.IO.File.ReadAllBytes(m_FullPath + ".bak"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_throws_to_the_caller()
    {
        // A plain file already has the name Save, so the folder needed for Save/Player.svd cannot
        // be made.
        System.IO.File.WriteAllText(m_Fixture.PathOf("Save"), "a file where the folder should be");
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Coins", 3);

        Assert.ThrowsAny<IOException>(() => store.WriteToDisk(File));
    }
}
