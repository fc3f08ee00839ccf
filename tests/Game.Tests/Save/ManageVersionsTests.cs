/*
 * Runs SaveManager.ManageVersions in a SaveTestWorld and checks what it logs and which float it
 * leaves under "Version" in the player file. A test seeds that value through the manager's cache
 * or leaves it out, calls ManageVersions, then reads the store in memory. The culture is part of
 * the input, because the app version text is both parsed and printed under it.
 */
using Engine;

namespace Game.Tests.Save;

public sealed class ManageVersionsTests
{
    private const string Fresh = "[ManageVersions] Fresh install detected, no migration needed here";
    private const string Common = "[MigrateSave] Common migrate";
    private const string Behind = "[ManageVersions] App version is behind the saved one, need migration here";

    /// <summary>
    /// The version comes in as the running culture prints it, so 1.2 is "1,2" under de-DE.
    /// </summary>
    private static string Written(string version) => "[ManageVersions] Write new app version in the save " + version;

    /// <summary>saved: the stored "Version" (null for none); stored: what "Version" holds afterwards (null for none).</summary>
    public static TheoryData<string, float?, string, string[], float?> Cases => new()
    {
        { "fresh install", null, "1.2", new[] { Fresh, Common, Written("1,2") }, 1.2f },
        { "same version", 1.2f, "1.2", new[] { "[ManageVersions] Same version installed : 1,2" }, 1.2f },
        { "within a tenth", 1.25f, "1.2", new[] { "[ManageVersions] Same version installed : 1,2" }, 1.25f },
        { "older save", 1f, "1.2", new[] { Behind, Common, "[MigrateSave] Migrate save from 1 to 1,2", Written("1,2") }, 1.2f },
        { "newer save", 2.5f, "1.2", new[] { Written("1,2") }, 1.2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Version_check_logs_and_stores_the_running_version(string name, float? saved, string appVersion, string[] lines, float? stored)
    {
        using var world = new SaveTestWorld("de-DE", appVersion);
        var save = world.Start();
        // With null the key stays absent, which is what ManageVersions takes for a fresh install.
        if (saved is float s)
            save.SaveToPlayerCache("Version", s);

        save.ManageVersions();

        // SequenceEqual inside Assert.True lets the failure message carry the case name and the
        // lines really logged.
        Assert.True(lines.SequenceEqual(world.Lines(LogLevel.Info)), name + ": " + string.Join(" / ", world.Lines(LogLevel.Info)));
        Assert.Empty(world.Lines(LogLevel.Error));
        // A saved 1.25 counts as the same version as 1.2 and is left alone, while 1 and 2.5 are
        // both overwritten with 1.2.
        Assert.Equal(stored, world.Store.TryRead(SaveManager.c_PlayerFile, "Version", out var v) ? (float?)v : null);
    }

    [Theory]
    [InlineData("1.2-beta")]
    [InlineData("")]
    [InlineData("v1")]
    public void Unreadable_version_is_reported_and_nothing_is_written(string appVersion)
    {
        using var world = new SaveTestWorld("de-DE", appVersion);
        var save = world.Start();

        save.ManageVersions();

        Assert.Equal(
            new[] { "[ManageVersions] Can't parse version number " + appVersion + " as a float, can't migrate the save here." },
            world.Lines(LogLevel.Error));
        // Even the fresh install line is absent, so the parse failure ends the call before the
        // saved version is judged.
        Assert.Empty(world.Lines(LogLevel.Info));
        Assert.False(world.Store.HasKey(SaveManager.c_PlayerFile, "Version"));
    }

    /// <summary>
    /// A plain parse of "1.2" would give 12 in de-DE and 1.2 in en-US. The expected values are the
    /// other way round, as when the dot is read as a comma.
    /// </summary>
    [Theory]
    [InlineData("de-DE", 1.2f, "1,2")] // "," is the decimal separator
    [InlineData("en-US", 12f, "12")]   // "," is a group separator
    public void VersionIsReadInTheDeviceCultureAndComparedTheSameWayNextLaunch(string culture, float expected, string shown)
    {
        using var world = new SaveTestWorld(culture, "1.2");
        var save = world.Start();

        save.ManageVersions();
        Assert.Equal(expected, world.Store.TryRead(SaveManager.c_PlayerFile, "Version", out var v) ? v : null);
        Assert.Equal(Written(shown), world.Lines(LogLevel.Info)[^1]);

        save = world.QuitAndRestart();
        // Lines from the first launch must go, since the next assertion compares the whole Info
        // log.
        world.LogSink.Clear();
        save.ManageVersions();
        Assert.Equal(new[] { "[ManageVersions] Same version installed : " + shown }, world.Lines(LogLevel.Info));
    }
}
