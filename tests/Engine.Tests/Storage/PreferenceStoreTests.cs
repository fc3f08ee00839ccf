/*
 * Tests PreferenceStore against a real file: typed values, defaults, explicit saving and recovery
 * from damage. A restart is played by constructing another store on the same path, which sees only
 * what the last Save left there. The fixture supplies the folder and collects log lines, so a test
 * can tell a quiet load from one that found damage. xUnit builds a new instance for each test
 * case, so neither fixture nor path is shared between cases.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly StorageFixture m_Fixture = new();
    private readonly string m_FilePath;

    public PreferenceStoreTests() => m_FilePath = m_Fixture.PathOf("Prefs/prefs.json");

    public void Dispose() => m_Fixture.Dispose();

    [Fact]
    public void Saved_values_survive_a_restart_in_another_culture()
    {
        // French writes 0.7 as 0,7, so text formatted with the current culture would not read back
        // under en-US below.
        StorageFixture.UseCulture("fr-FR");
        var prefs = new PreferenceStore(m_FilePath);
        prefs.SetInt("SoundOn", 1);
        prefs.SetFloat("Volume", 0.7f);
        prefs.SetFloat("Broken", float.NaN);
        prefs.SetString("Lang", "中文");
        Assert.True(prefs.Save());

        StorageFixture.UseCulture("en-US");
        var restarted = new PreferenceStore(m_FilePath);

        Assert.Equal(1, restarted.GetInt("SoundOn"));
        // Comparing bits rules out a value that is merely close after its trip through text.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.7f), BitConverter.SingleToInt32Bits(restarted.GetFloat("Volume")));
        // The default of 1 tells a stored NaN from a missing or unreadable key, which would give
        // 1.
        Assert.True(float.IsNaN(restarted.GetFloat("Broken", 1f)));
        Assert.Equal("中文", restarted.GetString("Lang"));
        Assert.Empty(m_Fixture.LogSink.Lines);
    }

    [Fact]
    public void Missing_keys_and_other_types_give_the_callers_default()
    {
        var prefs = new PreferenceStore(m_FilePath);
        prefs.SetInt("Level", 3);

        Assert.Equal(9, prefs.GetInt("Missing", 9));
        Assert.Equal(2.5f, prefs.GetFloat("Level", 2.5f));
        Assert.Equal("none", prefs.GetString("Level", "none"));
        Assert.Equal(0, prefs.GetInt("Missing"));
        Assert.Equal("", prefs.GetString("Missing"));

        // Setting a string under the same key replaces the int 3, so GetInt now falls back to -1.
        prefs.SetString("Level", "three");
        Assert.Equal(-1, prefs.GetInt("Level", -1));
    }

    [Fact]
    public void Only_an_explicit_save_reaches_the_disk()
    {
        var prefs = new PreferenceStore(m_FilePath);
        prefs.SetInt("A", 1);
        prefs.SetInt("B", 2);
        prefs.Save();
        prefs.DeleteKey("A");
        prefs.SetInt("C", 3);

        // The disk still holds A and B from the first Save; the deletion of A and the new C exist
        // only in the memory of prefs.
        var unsaved = new PreferenceStore(m_FilePath);
        Assert.True(unsaved.HasKey("A"));
        Assert.False(unsaved.HasKey("C"));

        prefs.Save();
        var saved = new PreferenceStore(m_FilePath);
        Assert.False(saved.HasKey("A"));
        Assert.Equal(3, saved.GetInt("C"));

        saved.DeleteAll();
        saved.Save();
        Assert.False(new PreferenceStore(m_FilePath).HasKey("B"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("type a preference cannot hold")]
    public void A_bad_file_gives_defaults_is_kept_aside_and_saving_goes_on(string kind)
    {
        // The last case is well-formed JSON, but its bool type tag makes the whole file count as
        // bad.
        byte[] bad = kind switch
        {
            "garbage" => new byte[] { 0xDE, 0xAD, 0xBE, 0xEF, 0x00 },
            "truncated" => Encoding.UTF8.GetBytes("""{"Volume":{"type":"float","val"""),
            _ => Encoding.UTF8.GetBytes("""{"Volume":{"type":"bool","value":true}}"""),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(m_FilePath)!);
        File.WriteAllBytes(m_FilePath, bad);

        var prefs = new PreferenceStore(m_FilePath);

        Assert.Equal(0.5f, prefs.GetFloat("Volume", 0.5f));
        Assert.False(prefs.HasKey("Volume"));
        Assert.Equal(bad, File.ReadAllBytes(m_FilePath + ".corrupt-1"));
        Assert.Contains(m_FilePath, Assert.Single(m_Fixture.Lines(LogLevel.Error)));

        prefs.SetFloat("Volume", 0.25f);
        Assert.True(prefs.Save());
        Assert.Equal(0.25f, new PreferenceStore(m_FilePath).GetFloat("Volume"));
    }

    [Fact]
    public void A_bad_file_is_restored_from_the_previous_save()
    {
        var prefs = new PreferenceStore(m_FilePath);
        prefs.SetInt("Level", 4);
        prefs.Save();
        prefs.SetInt("Level", 5);
        prefs.Save();
        File.WriteAllBytes(m_FilePath, new byte[16]);

        // The second Save kept the file with 4 as the previous one, so once 5 is overwritten the
        // load falls back to 4.
        Assert.Equal(4, new PreferenceStore(m_FilePath).GetInt("Level"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_reported_not_thrown()
    {
        var prefs = new PreferenceStore(m_FilePath);
        prefs.SetInt("Level", 1);
        // A directory at the temporary path stops Save from creating its file there, so the
        // failure comes before the real file exists.
        Directory.CreateDirectory(m_FilePath + ".tmp");

        Assert.False(prefs.Save());

        Assert.Contains(m_FilePath, Assert.Single(m_Fixture.Lines(LogLevel.Error)));
        Assert.Equal(1, prefs.GetInt("Level"));
        Assert.False(File.Exists(m_FilePath));
    }
}
