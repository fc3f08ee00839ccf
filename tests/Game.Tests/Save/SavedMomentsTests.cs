/*
 * Checks that date-times kept as text come back unchanged after a change of culture, and that text
 * which does not read gives a known fallback. Each theory row names a storage key, which Moment
 * maps to its getter and Fallback to the value expected on failure. The tests either write through
 * the setters and restart, or put raw text in the player cache and read it in the same run.
 */
using System.Globalization;

namespace Game.Tests.Save;

/// <summary>The three moments kept as text in the player file.</summary>
public sealed class SavedMomentsTests : IDisposable
{
    private readonly SaveTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Has no fraction of a second, because the plain culture text used for older files stops at
    /// whole seconds. Day 31 cannot pass for a month, so a swapped day and month cannot go
    /// unnoticed.
    /// </summary>
    private static readonly DateTime s_Moment = new(2023, 12, 31, 23, 5, 9);

    /// <summary>The moment's getter, and whether it falls back to now (else to the smallest date-time).</summary>
    private static (Func<SaveManager, DateTime> Get, bool FallsBackToNow) Moment(string key) => key switch
    {
        "LastDateTime" => (s => s.GetLastDateTime(), true),
        "DailyReward_LastDateTime" => (s => s.GetDailyRewardDateTime(), false),
        "LastPopUpDateTime_Offer" => (s => s.GetLastPopUpDateTime("Offer"), false),
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// The comparison with now is exact, so the world's clock must not move between this call and
    /// the getter's.
    /// </summary>
    private DateTime Fallback(string key) => Moment(key).FallsBackToNow ? m_World.Clock.UtcNow : DateTime.MinValue;

    public static TheoryData<string, string, string> CultureChanges => new()
    {
        { "LastDateTime", "en-US", "de-DE" },
        { "DailyReward_LastDateTime", "en-US", "ja-JP" },
        { "LastPopUpDateTime_Offer", "fr-FR", "en-US" },
        { "LastDateTime", "ar-SA", "en-GB" },
    };

    [Theory]
    [MemberData(nameof(CultureChanges))]
    public void Moment_survives_a_change_of_device_language(string key, string writtenUnder, string readUnder)
    {
        m_World.Culture = CultureInfo.GetCultureInfo(writtenUnder);
        var save = m_World.Start();
        save.SetLastDateTime(s_Moment);
        save.SetDailyRewardDateTime(s_Moment);
        save.SetLastPopUpDateTime(s_Moment, "Offer");
        // A restart keeps just what is on disk, so without this write-out the three moments would
        // be lost before they are read.
        save.StoreCachedFiles();

        m_World.Culture = CultureInfo.GetCultureInfo(readUnder);
        save = m_World.Restart();

        Assert.Equal(s_Moment, Moment(key).Get(save));
    }

    public static TheoryData<string, string> OlderTexts => new()
    {
        { "LastDateTime", "en-US" },
        { "DailyReward_LastDateTime", "de-DE" },
        { "LastPopUpDateTime_Offer", "fr-FR" },
        { "LastDateTime", "ja-JP" },
    };

    [Theory]
    [MemberData(nameof(OlderTexts))]
    public void Older_files_in_the_device_culture_still_read(string key, string culture)
    {
        m_World.Culture = CultureInfo.GetCultureInfo(culture);
        var save = m_World.Start();

        // Goes past the setter to store plain culture text, such as 31.12.2023 23:05:09 under
        // de-DE.
        save.SaveToPlayerCache(key, s_Moment.ToString(m_World.Culture));

        Assert.Equal(s_Moment, Moment(key).Get(save));
    }

    /// <summary>
    /// Under de-DE, 12/31 reads as day 12 of month 31, so it fails; the other texts hold no date.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "LastDateTime", "12/31/2023 11:05:09 PM" }, // written under en-US, read under de-DE
        { "DailyReward_LastDateTime", "12/31/2023 11:05:09 PM" },
        { "LastPopUpDateTime_Offer", "soon" },
        { "LastDateTime", "" },
        { "DailyReward_LastDateTime", "-1" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Text_that_does_not_read_gives_the_fallback(string key, string text)
    {
        var save = m_World.Start(); // de-DE
        save.SaveToPlayerCache(key, text);

        Assert.Equal(Fallback(key), Moment(key).Get(save));
        Assert.Empty(m_World.SaveManagerErrors());
    }

    [Fact]
    public void Pack_moment_is_returned_as_its_raw_text()
    {
        var save = m_World.Start();
        save.SaveToPlayerCache("LastDateTimeStarter", "31.12.2023 23:05:09");

        Assert.Equal("31.12.2023 23:05:09", save.GetPackDateTime("Starter"));
        // A pack with no stored text answers "-1" rather than null.
        Assert.Equal("-1", save.GetPackDateTime("Other"));
    }
}
