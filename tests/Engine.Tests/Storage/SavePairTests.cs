/*
 * Checks how a store writes two save files as a pair, lead first, when one of them is blocked or
 * has no memory copy. WrittenPair puts the same value into both files on disk; a test then changes
 * memory, obstructs one path or drops one copy, and writes the pair again. Reload reads the
 * outcome through a second store, so what the first one holds in memory cannot pass for what is on
 * disk. xUnit makes a new instance per test, so each gets its own fixture folder.
 */
using System.Runtime.Versioning;
using Engine.Storage;

namespace Engine.Tests.Storage;

[UnsupportedOSPlatform("windows")]
public sealed class SavePairTests : IDisposable
{
    private const string Lead = "Save/Player.svd";
    private const string Partner = "Save/Level.svd";

    private readonly StorageFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    private SaveFileStore WrittenPair(int value)
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        store.CachePair(Lead, Partner);
        store.Write(Lead, "V", value);
        store.Write(Partner, "V", value);
        store.WritePairToDisk(Lead, Partner);
        return store;
    }

    private (object? Lead, object? Partner) Reload()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        store.CachePair(Lead, Partner);
        return (store.TryRead(Lead, "V", out var l) ? l : null, store.TryRead(Partner, "V", out var p) ? p : null);
    }

    [Fact]
    public void A_lead_that_cannot_be_written_leaves_the_whole_old_pair_on_disk()
    {
        var store = WrittenPair(1);
        store.Write(Lead, "V", 2);
        store.Write(Partner, "V", 2);
        byte[] partnerBefore = File.ReadAllBytes(m_Fixture.PathOf(Partner));
        // Owner read only: Reload can still open the lead, while the store refuses to write it.
        File.SetUnixFileMode(m_Fixture.PathOf(Lead), UnixFileMode.UserRead);

        var e = Assert.Throws<SaveWriteException>(() => store.WritePairToDisk(Lead, Partner));

        Assert.Equal(SaveProblemKind.ReadOnlyFile, e.Kind);
        Assert.Same(e, store.LastWriteProblem);
        // The partner of the write-out that failed never reached the disk.
        Assert.Equal(partnerBefore, File.ReadAllBytes(m_Fixture.PathOf(Partner)));
        Assert.Equal((1, 1), Reload());
        Assert.False(File.Exists(m_Fixture.PathOf(Partner) + ".tmp"));
    }

    [Fact]
    public void A_partner_that_cannot_be_written_still_saves_the_lead_which_then_stands_alone()
    {
        var store = WrittenPair(1);
        store.Write(Lead, "V", 2);
        store.Write(Partner, "V", 2);
        // The file has to go first, because CreateDirectory throws when a file already has that
        // name.
        File.Delete(m_Fixture.PathOf(Partner));
        Directory.CreateDirectory(m_Fixture.PathOf(Partner));

        var e = Assert.Throws<SaveWriteException>(() => store.WritePairToDisk(Lead, Partner));

        Assert.Equal(SaveProblemKind.FolderInPlace, e.Kind);
        Assert.Equal((2, null), Reload());
        Assert.True(Directory.Exists(m_Fixture.PathOf(Partner)), "the folder is left alone");

        Directory.Delete(m_Fixture.PathOf(Partner));
        // No new Write is needed: the store still holds 2 for the partner, so repeating the pair
        // write completes it and clears the recorded problem.
        store.WritePairToDisk(Lead, Partner);
        Assert.Null(store.LastWriteProblem);
        Assert.Equal((2, 2), Reload());
    }

    [Fact]
    public void A_partner_without_a_memory_copy_is_deleted_only_after_the_lead_says_so()
    {
        var store = WrittenPair(1);
        // Dropping the memory copy turns the partner's half of the next pair write into a
        // deletion, backup included.
        store.DeleteMemoryCopy(Partner);
        store.Write(Lead, "V", 2);
        store.WritePairToDisk(Lead, Partner);

        Assert.False(File.Exists(m_Fixture.PathOf(Partner)));
        Assert.False(File.Exists(m_Fixture.PathOf(Partner) + ".bak"));
        Assert.Equal((2, null), Reload());
    }
}
