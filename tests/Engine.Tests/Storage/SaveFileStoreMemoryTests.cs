/*
 * Tests how SaveFileStore keeps its memory copies apart from the files on disk. Write, TryRead,
 * HasKey and Keys work on a memory copy held per file name; WriteToDisk pushes that copy out and
 * CacheFile pulls the disk file in, so nothing crosses over without one of these calls. A second
 * store on the same folder plays a restarted program that begins with no memory copies. The tests
 * also cover the backup, the temporary file and the limits on paths.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SaveFileStoreMemoryTests : IDisposable
{
    /// <summary>
    /// This constant hides the System.IO.File class inside the class, hence the full name wherever
    /// the disk is touched directly.
    /// </summary>
    private const string File = "Save/Player.svd";
    private readonly StorageFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    [Fact]
    public void Caching_replaces_the_memory_copy_with_the_disk_file()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Coins", 1);
        store.WriteToDisk(File);
        store.Write(File, "Coins", 2);
        store.Write(File, "Gems", 3);

        // The disk has Coins 1 only, so loading must undo Coins 2 and also drop Gems: the copy is
        // replaced, not merged.
        store.CacheFile(File);

        Assert.True(store.TryRead(File, "Coins", out var coins));
        Assert.Equal(1, coins);
        Assert.False(store.HasKey(File, "Gems"));
    }

    [Fact]
    public void Caching_without_a_disk_file_leaves_memory_as_it_is()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Coins", 2);

        store.CacheFile(File);
        // A name with neither a disk file nor a memory copy must not gain an empty copy.
        store.CacheFile("Save/Other.svd");

        Assert.True(store.TryRead(File, "Coins", out var coins));
        Assert.Equal(2, coins);
        Assert.False(store.HasMemoryCopy("Save/Other.svd"));
        Assert.False(store.ExistsOnDisk(File));
    }

    [Fact]
    public void Memory_copies_are_per_file_and_independent_of_disk()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        // Reading a file the store has not met is no error: TryRead gives false and Keys is empty.
        Assert.False(store.TryRead(File, "Coins", out _));
        Assert.False(store.HasMemoryCopy(File));
        Assert.Empty(store.Keys(File));

        store.Write(File, "Coins", 5);
        store.WriteToDisk(File);
        store.Write("Save/Level.svd", "Stage", 2);

        Assert.True(store.HasMemoryCopy(File));
        Assert.False(store.TryRead(File, "Stage", out _));
        Assert.False(store.HasKey("Save/Level.svd", "Coins"));

        store.DeleteMemoryCopy(File);

        Assert.False(store.HasMemoryCopy(File));
        Assert.False(store.HasKey(File, "Coins"));
        Assert.True(store.ExistsOnDisk(File));
        Assert.True(store.HasMemoryCopy("Save/Level.svd"));
    }

    [Fact]
    public void Writing_a_file_without_a_memory_copy_leaves_the_disk_file_alone()
    {
        var first = new SaveFileStore(m_Fixture.Folder);
        first.Write(File, "Coins", 5);
        first.WriteToDisk(File);
        byte[] before = System.IO.File.ReadAllBytes(first.PathOnDisk(File));

        var restarted = new SaveFileStore(m_Fixture.Folder);
        // This store has neither written nor cached the file, so it has nothing to save; writing
        // an empty copy here would wipe Coins 5.
        restarted.WriteToDisk(File);

        Assert.Equal(before, System.IO.File.ReadAllBytes(first.PathOnDisk(File)));
        // A missing backup shows that the call did not even rewrite the file with equal bytes.
        Assert.False(System.IO.File.Exists(first.PathOnDisk(File) + ".bak"));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Coins", 1);
        store.WriteToDisk(File);
        store.Write(File, "Coins", 2);
        store.WriteToDisk(File);
        store.Write(File, "Coins", 3);
        store.WriteToDisk(File);

        var reader = new SaveFileStore(m_Fixture.Folder);
        reader.CacheFile(File);
        // The backup is an ordinary save file, so it loads under its own name. After saving 1, 2
        // and 3 it holds 2.
        reader.CacheFile(File + ".bak");

        reader.TryRead(File, "Coins", out var current);
        reader.TryRead(File + ".bak", "Coins", out var previous);
        Assert.Equal(3, current);
        Assert.Equal(2, previous);
        Assert.False(System.IO.File.Exists(store.PathOnDisk(File) + ".tmp"));
    }

    [Fact]
    public void Deleting_on_disk_removes_the_file_its_backup_and_temporary_file_but_not_memory()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Coins", 1);
        store.WriteToDisk(File);
        // The second write, with unchanged data, is what creates the backup that DeleteOnDisk has
        // to remove.
        store.WriteToDisk(File);
        string full = store.PathOnDisk(File);
        System.IO.File.WriteAllText(full + ".tmp", "left by a crash");

        store.DeleteOnDisk(File);

        Assert.False(store.ExistsOnDisk(File));
        Assert.Equal(new[] { "Coins" }, store.Keys(File));
        // An empty folder proves that the file, backup and temporary file are all gone.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(full)!));

        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);
        Assert.False(restarted.HasMemoryCopy(File));
    }

    [Theory]
    [InlineData("../outside.svd")]
    [InlineData("Save/../../outside.svd")]
    [InlineData("/tmp/outside.svd")]
    [InlineData("")]
    public void Paths_outside_the_data_folder_are_refused(string path)
    {
        // The data folder lies one level inside the fixture's folder, so both relative paths with
        // dots would land on the outside.svd checked at the end.
        var store = new SaveFileStore(Path.Combine(m_Fixture.Folder, "data"));
        // Write only fills memory and accepts the path; the refusal comes from the calls that
        // touch the disk.
        store.Write(path, "Coins", 1);

        Assert.ThrowsAny<ArgumentException>(() => store.WriteToDisk(path));
        Assert.ThrowsAny<ArgumentException>(() => store.CacheFile(path));
        Assert.ThrowsAny<ArgumentException>(() => store.DeleteOnDisk(path));
        Assert.False(System.IO.File.Exists(Path.Combine(m_Fixture.Folder, "outside.svd")));
    }
}
