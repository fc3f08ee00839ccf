/*
 * Specifies RemoteVariablesService: when it becomes ready, how it loads the override file, and how
 * typed reads treat overrides that do not fit. Until the service is ready the getters return the
 * caller's default; afterwards they return the override if it has the right type. Most tests write
 * a file into the temporary folder or call SetOverride, then read values and compare the captured
 * log. Exact log wording is part of what is tested, so changing a message means changing the
 * assertions here.
 */
using Game.Tests.Support;
using System.Text.Json;
using Engine;
using Platform;

namespace Game.Tests.RemoteVariables;

public sealed class RemoteVariablesServiceTests : IDisposable
{
    private readonly LogCapture m_Log = new();
    private readonly TempFolder m_Folder = new();

    public void Dispose()
    {
        m_Folder.Dispose();
        m_Log.Dispose();
    }

    /// <summary>
    /// With 3 frames, ticks 1 and 2 answer 0 and tick 3 answers 42. The five ticks after that show
    /// that Ready is not raised again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Ready_after_frames_raises_ready_once_inside_the_tick_that_makes_it_ready(int frames)
    {
        var service = new RemoteVariablesService(RemoteVariablesReadiness.AfterFrames(frames));
        service.SetOverride("I_VALUE", 42);
        var seen = new List<(int Tick, bool IsReady, int Value)>();
        // Declared outside the loop because the handler captures it, which lets the handler record
        // the tick in which it ran.
        int tick = 0;
        service.Ready += () => seen.Add((tick, service.IsReady, service.GetInt("I_VALUE", 0)));

        Assert.False(service.IsReady);
        for (tick = 1; tick <= frames + 5; tick++)
        {
            service.Tick();
            Assert.Equal(tick >= frames, service.IsReady);
            Assert.Equal(tick >= frames ? 42 : 0, service.GetInt("I_VALUE", 0));
        }

        var call = Assert.Single(seen);
        // The handler already sees IsReady as true and the override value, so the state changes
        // before the event is raised.
        Assert.Equal((frames, true, 42), call);
    }

    [Fact]
    public void Handler_may_unsubscribe_itself_and_every_handler_runs_once()
    {
        var service = new RemoteVariablesService(RemoteVariablesReadiness.AfterFrames(1));
        var calls = new List<string>();
        // Declared before the lambda is assigned, because the lambda refers to itself in order to
        // unsubscribe.
        Action? first = null;
        first = () =>
        {
            calls.Add("first");
            service.Ready -= first;
        };
        service.Ready += first;
        service.Ready += () =>
        {
            calls.Add("second");
            // Too late: the notification is not raised again.
            service.Ready += () => calls.Add("late");
        };
        service.Ready += () => calls.Add("third");

        service.Tick();
        service.Tick();
        // Calling MakeReady on a service that is already ready must not notify again.
        service.MakeReady();

        Assert.Equal(["first", "second", "third"], calls);
    }

    [Fact]
    public void Failing_handler_is_logged_and_the_others_still_run()
    {
        var service = new RemoteVariablesService(RemoteVariablesReadiness.AfterFrames(1));
        bool secondRan = false;
        service.Ready += () => throw new InvalidOperationException("boom");
        service.Ready += () => secondRan = true;

        service.Tick();

        Assert.True(secondRan);
        // Only the start is compared, because the logged exception text may go on with a stack
        // trace.
        string error = Assert.Single(m_Log.Lines(LogLevel.Error));
        Assert.StartsWith("Remote variables: a Ready handler failed: System.InvalidOperationException: boom", error);
    }

    [Fact]
    public void Never_ready_stays_at_defaults_until_made_ready_by_hand()
    {
        var service = new RemoteVariablesService(RemoteVariablesReadiness.Never);
        service.SetOverride("B_FLAG", true);
        int raised = 0;
        service.Ready += () => raised++;

        // However many ticks pass, only MakeReady ends this mode; it then raises the event and
        // releases the override set earlier.
        for (int frame = 0; frame < 1000; frame++)
            service.Tick();

        Assert.False(service.IsReady);
        Assert.Equal(0, raised);
        Assert.False(service.GetBool("B_FLAG", false));

        service.MakeReady();
        Assert.True(service.IsReady);
        Assert.Equal(1, raised);
        Assert.True(service.GetBool("B_FLAG", false));
    }

    /// <summary>
    /// Without a readiness argument the service is ready when constructed. Code that only
    /// subscribes to Ready would wait forever here, so callers must look at IsReady first.
    /// </summary>
    [Fact]
    public void Ready_at_once_serves_overrides_from_construction_and_never_raises_ready()
    {
        m_Folder.WriteOverrides("""{ "I_A": 7, "F_B": 0.25, "B_C": true }""");
        var service = new RemoteVariablesService(dataFolder: m_Folder.Path);
        int raised = 0;
        service.Ready += () => raised++;
        service.Tick();

        Assert.True(service.IsReady);
        Assert.Equal(0, raised);
        Assert.Equal(7, service.GetInt("I_A", 0));
        Assert.Equal(0.25, service.GetDouble("F_B", 0));
        Assert.True(service.GetBool("B_C", false));
        Assert.Equal(5, service.GetInt("I_MISSING", 5));
        Assert.Equal(
            $"Remote variables: 3 override(s) loaded from \"{m_Folder.OverridesPath}\"",
            Assert.Single(m_Log.Lines(LogLevel.Info)));
    }

    [Fact]
    public void Negative_frame_count_is_refused()
    {
        // The count is checked when the readiness value is made, before any service exists.
        Assert.Throws<ArgumentOutOfRangeException>(() => RemoteVariablesReadiness.AfterFrames(-1));
    }

    /// <summary>
    /// Two kinds of failure: text that does not parse, including an empty file or a second root
    /// value, and valid JSON whose root is not an object. The latter message names the kind found.
    /// </summary>
    public static TheoryData<string, string> MalformedFiles => new()
    {
        { """{ "B_FLAG": tru""", "is not valid JSON: " },
        { """{ "B_FLAG": true } { }""", "is not valid JSON: " },
        { """{ "B_FLAG": true, "I_A": }""", "is not valid JSON: " },
        { "", "is not valid JSON: " },
        { "\u0000\u0001garbage", "is not valid JSON: " },
        { """[ { "B_FLAG": true } ]""", "must hold a JSON object of key to value, not an array." },
        { "\"B_FLAG\"", "must hold a JSON object of key to value, not a string." },
        { "null", "must hold a JSON object of key to value, not null." },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_file_logs_one_error_and_leaves_no_overrides(string content, string expected)
    {
        // Starts from a valid file, so that the empty result below proves the failed reload
        // removed the old overrides.
        m_Folder.WriteOverrides("""{ "B_FLAG": true }""");
        var service = new RemoteVariablesService(dataFolder: m_Folder.Path);
        Assert.True(service.GetBool("B_FLAG", false));
        // Drops the lines of the first load, because the final assertion counts every line in the
        // log.
        m_Log.Sink.Clear();

        m_Folder.WriteOverrides(content);
        service.LoadOverrides(m_Folder.Path);

        Assert.Empty(service.Overrides);
        Assert.False(service.GetBool("B_FLAG", false));
        string error = Assert.Single(m_Log.Lines(LogLevel.Error));
        Assert.StartsWith($"Remote variables: \"{m_Folder.OverridesPath}\" {expected}", error);
        Assert.EndsWith(" No overrides are used.", error);
        // The error is the only line, so a failed load does not also report a number of loaded
        // overrides.
        Assert.Single(m_Log.Sink.Lines);
    }

    [Fact]
    public void Json_error_names_its_position()
    {
        m_Folder.WriteOverrides("{\n  \"B_FLAG\": tru\n}");

        _ = new RemoteVariablesService(dataFolder: m_Folder.Path);

        string error = Assert.Single(m_Log.Lines(LogLevel.Error));
        // The position is zero-based: the broken literal stands on the second line and is reported
        // as 1.
        Assert.Contains("LineNumber: 1", error);
    }

    /// <summary>
    /// Having no file is the usual case, so it stays silent, unlike a file that cannot be parsed.
    /// </summary>
    [Fact]
    public void Missing_file_or_folder_means_no_overrides_and_no_log()
    {
        var inEmptyFolder = new RemoteVariablesService(dataFolder: m_Folder.Path);
        var inMissingFolder = new RemoteVariablesService(dataFolder: Path.Combine(m_Folder.Path, "absent"));

        Assert.Empty(inEmptyFolder.Overrides);
        Assert.Empty(inMissingFolder.Overrides);
        Assert.Empty(m_Log.Sink.Lines);
    }

    /// <summary>
    /// Files edited by hand may hold comments, a trailing comma and a byte order mark, none of
    /// which may cost the overrides.
    /// </summary>
    [Fact]
    public void Hand_edited_file_with_BOM_comments_and_trailing_comma_loads()
    {
        File.WriteAllText(
            m_Folder.OverridesPath,
            "{\n  // tester's switch\n  \"B_FLAG\": true,\n  \"I_A\": 3,\n}\n",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var service = new RemoteVariablesService(dataFolder: m_Folder.Path);

        Assert.True(service.GetBool("B_FLAG", false));
        Assert.Equal(3, service.GetInt("I_A", 0));
        Assert.Empty(m_Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Duplicate_key_warns_and_the_last_value_wins()
    {
        m_Folder.WriteOverrides("""{ "I_A": 1, "I_A": 2 }""");

        var service = new RemoteVariablesService(dataFolder: m_Folder.Path);

        Assert.Equal(2, service.GetInt("I_A", 0));
        Assert.Equal(
            $"Remote variables: key \"I_A\" appears more than once in \"{m_Folder.OverridesPath}\"; the last value is used.",
            Assert.Single(m_Log.Lines(LogLevel.Warning)));
    }

    // expected null: the override is of the wrong type, so the default comes back with a warning.
    public static TheoryData<string, string, object?> TypedReads => new()
    {
        { "bool", "true", true },
        { "bool", "false", false },
        { "bool", "1", null },
        { "bool", "0", null },
        { "bool", "\"true\"", null },
        { "bool", "null", null },
        { "int", "5", 5 },
        { "int", "-2147483648", int.MinValue },
        { "int", "2147483647", int.MaxValue },
        { "int", "5.0", 5 },
        { "int", "1e3", 1000 },
        { "int", "-0", 0 },
        { "int", "2.5", null },
        { "int", "2147483648", null },
        { "int", "-2147483649", null },
        { "int", "1e30", null },
        { "int", "\"5\"", null },
        { "int", "true", null },
        { "int", "[5]", null },
        { "double", "0.5", 0.5 },
        { "double", "3", 3.0 },
        { "double", "-1e-3", -0.001 },
        { "double", "123456789012345678901234567890", 1.2345678901234568E+29 },
        { "double", "1e400", null },
        { "double", "\"0.5\"", null },
        { "double", "false", null },
        { "double", "{}", null },
    };

    /// <summary>
    /// Types are not converted between kinds, so 1 is no bool and "5" is no int. An int may be
    /// written as 5.0 or 1e3 as long as it is whole and in range: 2147483647 passes, 2147483648
    /// does not. A double accepts whole numbers but refuses 1e400, which is too large for it.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedReads))]
    public void Override_is_checked_against_the_getter_type(string getter, string json, object? expected)
    {
        const string Key = "X_TEST";
        m_Folder.WriteOverrides($$"""{ "{{Key}}": {{json}} }""");
        var service = new RemoteVariablesService(dataFolder: m_Folder.Path);
        // The int and double defaults differ from every expected value in the rows, so a returned
        // default cannot pass for an override.
        object defaultValue = getter switch { "bool" => (object)false, "int" => -7, _ => -7.5 };
        // For the bool rows whose override is false, a true default shows the override was used.
        if (getter == "bool" && expected is false)
            defaultValue = true;

        // Each result is boxed as its own type, so the comparison below checks the type along with
        // the value.
        object actual = getter switch
        {
            "bool" => service.GetBool(Key, (bool)defaultValue),
            "int" => service.GetInt(Key, (int)defaultValue),
            _ => service.GetDouble(Key, (double)defaultValue),
        };

        Assert.Equal(expected ?? defaultValue, actual);
        var warnings = m_Log.Lines(LogLevel.Warning);
        if (expected != null)
        {
            Assert.Empty(warnings);
            return;
        }
        string warning = Assert.Single(warnings);
        Assert.Contains($"\"{Key}\"", warning);
        Assert.Contains($" {getter}, ", warning);
        // The warning repeats the JSON as it was written, for example 1e30 and not an expanded
        // number.
        Assert.Contains($"not {json};", warning);
    }

    [Fact]
    public void Wrong_type_warns_once_per_key_until_the_override_changes()
    {
        var service = new RemoteVariablesService();
        // A string is kept as a string even when it holds digits, which is why the warning shows
        // 12 in quotes.
        service.SetOverride("I_A", "12");
        service.SetOverride("I_B", true);

        // Three rounds read both keys, yet two warnings are expected: one for each key, in order
        // of first read.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(4, service.GetInt("I_A", 4));
            Assert.Equal(9, service.GetInt("I_B", 9));
        }
        Assert.Equal(
            [
                "Remote variables: override of \"I_A\" must be an int, not \"12\"; the default 4 is used.",
                "Remote variables: override of \"I_B\" must be an int, not true; the default 9 is used.",
            ],
            m_Log.Lines(LogLevel.Warning));

        m_Log.Sink.Clear();
        // A new value allows one new warning for the key, even though it is wrong again; the
        // second read stays silent.
        service.SetOverride("I_A", 2.5);
        Assert.Equal(4, service.GetInt("I_A", 4));
        Assert.Equal(4, service.GetInt("I_A", 4));
        Assert.Equal(
            "Remote variables: override of \"I_A\" must be an int, not 2.5; the default 4 is used.",
            Assert.Single(m_Log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void Warning_names_double_defaults_without_culture_and_truncates_long_values()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // French formatting would write 1.2 with a comma, so the message shows whether the default
        // is formatted independently of culture.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            var service = new RemoteVariablesService();
            string longText = new('x', 200);
            service.SetOverride("F_A", longText);

            Assert.Equal(1.2, service.GetDouble("F_A", 1.2));

            string warning = Assert.Single(m_Log.Lines(LogLevel.Warning));
            // The value is cut after 80 characters of its JSON text. The opening quote is one of
            // them, which leaves 79 letters, and the closing quote is lost.
            Assert.Equal(
                $"Remote variables: override of \"F_A\" must be a double, not \"{new string('x', 79)}...; the default 1.2 is used.",
                warning);
        }
        finally
        {
            // Restored even on failure, since the thread may go on to run other tests.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Overrides_set_in_code_accept_plain_values_and_json_elements()
    {
        // Not ready yet, so overrides can be set and removed before the first tick and take effect
        // with it.
        var service = new RemoteVariablesService(RemoteVariablesReadiness.AfterFrames(1));
        using var document = JsonDocument.Parse("""{ "v": 1.75 }""");
        service.SetOverride("F_ELEMENT", document.RootElement.GetProperty("v"));
        service.SetOverride("I_INT", 7);
        service.SetOverride("B_BOOL", true);
        service.SetOverride("F_DOUBLE", 0.125);
        service.SetOverride("F_GONE", 3.0);
        // The result is true because the key existed; reading it later gives the caller's default
        // of -1.
        Assert.True(service.RemoveOverride("F_GONE"));
        service.Tick();

        // The element was copied: disposing its document does not lose it.
        document.Dispose();
        Assert.Equal(1.75, service.GetDouble("F_ELEMENT", 0));
        Assert.Equal(7, service.GetInt("I_INT", 0));
        Assert.True(service.GetBool("B_BOOL", false));
        Assert.Equal(0.125, service.GetDouble("F_DOUBLE", 0));
        Assert.Equal(-1, service.GetDouble("F_GONE", -1));

        // Clearing works on a ready service at once, and reads fall back to the default without
        // another tick.
        service.ClearOverrides();
        Assert.Equal(0, service.GetInt("I_INT", 0));
    }
}
