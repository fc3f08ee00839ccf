/*
 * Tests that values keep their exact type and content from SaveFileStore's memory through its JSON
 * file and back. The usual path is Write and WriteToDisk on one store, then CacheFile and TryRead
 * on a second store over the same folder, often with the culture switched in between.
 * StoredValues.AssertIdentical does the comparing, and an empty log shows that the file was read
 * without complaint. Other tests pin the exact file text and the values that Write must refuse.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SaveFileStoreRoundTripTests : IDisposable
{
    private const string File = "Save/Player.svd";
    private readonly StorageFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Holds the edges where a text form tends to lose something: negative zero, the smallest and
    /// largest numbers, NaN and infinities, and dates with single ticks or different kinds. The
    /// whole numbers 3f and 3.0 check that a missing fraction does not turn them into ints.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "bool true", true },
        { "bool false", false },
        { "int zero", 0 },
        { "int negative", -1 },
        { "int min", int.MinValue },
        { "int max", int.MaxValue },
        { "float fraction", 0.1f },
        { "float whole", 3f },
        { "float negative zero", -0f },
        { "float smallest", float.Epsilon },
        { "float max", float.MaxValue },
        { "float NaN", float.NaN },
        { "float infinity", float.PositiveInfinity },
        { "float negative infinity", float.NegativeInfinity },
        { "double fraction", 0.1 },
        { "double third", 1.0 / 3.0 },
        { "double whole", 3.0 },
        { "double negative zero", -0.0 },
        { "double smallest", double.Epsilon },
        { "double max", double.MaxValue },
        { "double NaN", double.NaN },
        { "double negative infinity", double.NegativeInfinity },
        { "string empty", "" },
        { "string escapes and CJK", "金币 \"quoted\" \\ \n\t <tag> & emoji 🙂" },
        { "string decimal-looking", "1,5" },
        { "datetime utc", new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567) },
        { "datetime local", new DateTime(2023, 7, 1, 12, 0, 0, DateTimeKind.Local).AddTicks(1) },
        { "datetime unspecified", new DateTime(2001, 1, 2, 3, 4, 5, DateTimeKind.Unspecified) },
        { "datetime min", DateTime.MinValue },
        { "datetime max utc", DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_keeps_type_and_bits_in_memory_and_through_disk_across_cultures(string name, object value)
    {
        // The name only labels the case in test results; the discard marks it as used on purpose.
        _ = name;
        StorageFixture.UseCulture("fr-FR");
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Key", value);
        Assert.True(store.TryRead(File, "Key", out var inMemory));
        // Checking memory first tells a fault in Write from one in the file format.
        StoredValues.AssertIdentical(value, inMemory);
        store.WriteToDisk(File);

        // A restart on a machine with another decimal separator.
        StorageFixture.UseCulture("en-US");
        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);

        Assert.True(restarted.TryRead(File, "Key", out var fromDisk));
        StoredValues.AssertIdentical(value, fromDisk);
        Assert.Empty(m_Fixture.LogSink.Lines);
    }

    [Fact]
    public void Numbers_of_different_types_stay_apart()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        // All three values may look like a plain 3 as JSON numbers, so the type stored beside each
        // one has to tell them apart.
        store.Write(File, "Int", 3);
        store.Write(File, "Float", 3f);
        store.Write(File, "Double", 3.0);
        store.WriteToDisk(File);

        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);

        restarted.TryRead(File, "Int", out var i);
        restarted.TryRead(File, "Float", out var f);
        restarted.TryRead(File, "Double", out var d);
        // IsType demands the exact type, so a float returned as a double would fail.
        Assert.IsType<int>(i);
        Assert.IsType<float>(f);
        Assert.IsType<double>(d);
    }

    [Fact]
    public void File_text_is_the_same_under_any_culture()
    {
        string expected =
            """{"B":{"type":"bool","value":true},"I":{"type":"int","value":-12},"F":{"type":"float","value":0.5}""" +
            ""","D":{"type":"double","value":1234.5678},"N":{"type":"double","value":"NaN"}""" +
            ""","S":{"type":"string","value":"a\u0022b"},"T":{"type":"datetime","value":"2024-03-05T06:07:08.0090000Z"}""" +
            ""","U":{"type":"datetime","value":"2024-03-05T06:07:08.0000000"}}""";

        // German and French use a decimal comma, and ar-SA has a default calendar that is not
        // Gregorian, so its year would not be 2024. Each round writes the same file again from a
        // new store.
        foreach (string culture in new[] { "de-DE", "fr-FR", "ar-SA", "en-US" })
        {
            StorageFixture.UseCulture(culture);
            var store = new SaveFileStore(m_Fixture.Folder);
            store.Write(File, "B", true);
            store.Write(File, "I", -12);
            store.Write(File, "F", 0.5f);
            store.Write(File, "D", 1234.5678);
            store.Write(File, "N", double.NaN);
            store.Write(File, "S", "a\"b");
            store.Write(File, "T", new DateTime(2024, 3, 5, 6, 7, 8, 9, DateTimeKind.Utc));
            store.Write(File, "U", new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Unspecified));
            store.WriteToDisk(File);

            Assert.Equal(expected, System.IO.File.ReadAllText(store.PathOnDisk(File), Encoding.UTF8));
        }
    }

    [Fact]
    public void A_file_written_by_hand_reads_the_same_under_a_comma_culture()
    {
        // Pretty-printed, with a byte order mark, as a text editor would leave it.
        System.IO.Directory.CreateDirectory(m_Fixture.PathOf("Save"));
        // Indentation, spaces and the number form 2.5E-3 differ from what the store writes itself;
        // the reader must accept them, and the byte order mark too.
        System.IO.File.WriteAllText(m_Fixture.PathOf(File), """
            {
              "Speed": { "type": "float", "value": 1.25 },
              "Ratio": { "type": "double", "value": 2.5E-3 },
              "Since": { "type": "datetime", "value": "2020-12-31T22:00:00.0000000Z" }
            }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // A reader using this culture would take the point in 1.25 as a group separator.
        StorageFixture.UseCulture("de-DE");

        var store = new SaveFileStore(m_Fixture.Folder);
        store.CacheFile(File);

        store.TryRead(File, "Speed", out var speed);
        store.TryRead(File, "Ratio", out var ratio);
        store.TryRead(File, "Since", out var since);
        StoredValues.AssertIdentical(1.25f, speed);
        StoredValues.AssertIdentical(0.0025, ratio);
        StoredValues.AssertIdentical(new DateTime(2020, 12, 31, 22, 0, 0, DateTimeKind.Utc), since);
        Assert.Empty(m_Fixture.LogSink.Lines);
    }

    [Fact]
    public void A_large_mixed_file_round_trips()
    {
        var store = new SaveFileStore(m_Fixture.Folder);
        var written = new Dictionary<string, object>();
        // Cycles through int, float, double, string and bool. For example, n = 7 gives 7 / 7.0, a
        // double that is the whole number 1, and in the last arm n = 4 gives true and n = 9 gives
        // false.
        for (int n = 0; n < 2000; n++)
        {
            // Typing the result as object boxes each arm under its own type, which the later
            // comparison relies on.
            object value = (n % 5) switch
            {
                0 => n,
                1 => n * 0.37f,
                2 => n / 7.0,
                3 => "Building_" + n,
                _ => n % 2 == 0,
            };
            written[$"Level1/Object{n}/Amount"] = value;
            store.Write(File, $"Level1/Object{n}/Amount", value);
        }
        store.WriteToDisk(File);

        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);

        // Comparing counts first catches extra keys, which the loop over the written ones would
        // miss.
        Assert.Equal(written.Count, restarted.Keys(File).Count);
        foreach (var (key, value) in written)
        {
            Assert.True(restarted.TryRead(File, key, out var read), key);
            StoredValues.AssertIdentical(value, read);
        }
    }

    /// <summary>
    /// Near relatives of supported types are included because they must not be converted quietly: a
    /// long of 5 would fit an int, and an enum is a number underneath.
    /// </summary>
    public static TheoryData<string, object?> UnsupportedValues => new()
    {
        { "null", null },
        { "long", 5L },
        { "decimal", 1.5m },
        { "byte", (byte)1 },
        { "char", 'x' },
        { "enum", DayOfWeek.Monday },
        { "date-time offset", new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero) },
        { "array", new[] { 1, 2 } },
    };

    [Theory]
    [MemberData(nameof(UnsupportedValues))]
    public void Unsupported_values_are_refused_and_saving_goes_on(string name, object? value)
    {
        _ = name;
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Good", 1);

        // ThrowsAny also accepts subclasses such as ArgumentNullException. The refusal must come
        // from Write, where the caller is known, and not later when the file is saved.
        Assert.ThrowsAny<ArgumentException>(() => store.Write(File, "Bad", value!));

        Assert.False(store.HasKey(File, "Bad"));
        store.WriteToDisk(File);
        var restarted = new SaveFileStore(m_Fixture.Folder);
        restarted.CacheFile(File);
        // The refused key has left no trace in the file, and the good value beside it was still
        // saved.
        Assert.Equal(new[] { "Good" }, restarted.Keys(File));
    }

    [Fact]
    public void Text_without_a_UTF8_form_is_refused_rather_than_saved_changed()
    {
        // Kept out of the table above: the test runner would replace the surrogate while listing cases.
        var store = new SaveFileStore(m_Fixture.Folder);
        store.Write(File, "Good", "fine");

        // A lone surrogate has no UTF-8 form, and the default encoder would put a replacement
        // character in its place, so the text would come back different.
        Assert.Throws<ArgumentException>(() => store.Write(File, "Bad", "a\uD800b"));
        // Keys end up in the same file, so they have to pass the same test as values.
        Assert.Throws<ArgumentException>(() => store.Write(File, "Bad\uDC00", 1));

        store.WriteToDisk(File);
        Assert.Equal(new[] { "Good" }, store.Keys(File));
    }
}
