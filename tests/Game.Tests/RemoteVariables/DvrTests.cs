/*
 * Checks the static DVR properties against the ExpectedRemoteVariables table, which lists
 * property, key and default. The properties are read by reflection and answer through whatever
 * service is installed in PlatformServices.RemoteVariables, so a test installs its service before
 * reading. Overrides come from a file in a temporary folder, written before the service is
 * constructed. The table also feeds the theories, so a new remote variable needs a row there as
 * well as a property.
 */
using Game.Tests.Support;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine;
using Game;
using Platform;

namespace Game.Tests.RemoteVariables;

public sealed class DvrTests : IDisposable
{
    private readonly LogCapture m_Log = new();
    private readonly TempFolder m_Folder = new();
    // The service the properties read is the world's.
    private readonly World m_World;

    public DvrTests() => m_World = new World(new WorldOptions { DataFolder = m_Folder.Path });

    /// <summary>
    /// The world goes before the folder that holds its data, and the log capture goes last so that
    /// it spans both.
    /// </summary>
    public void Dispose()
    {
        m_World.Dispose();
        m_Folder.Dispose();
        m_Log.Dispose();
    }

    private static readonly PropertyInfo[] s_Properties =
        typeof(DVR).GetProperties(BindingFlags.Public | BindingFlags.Static);

    private static object Read(string property) =>
        typeof(DVR).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>A different value of the same type, so an override is told apart from the default.</summary>
    private static object Changed(object value) => value switch
    {
        bool b => !b,
        int i => i * 3 + 7,
        double d => d + 0.25,
        _ => throw new ArgumentException(value.GetType().Name),
    };

    /// <summary>A value of the wrong JSON type for the property, as JSON text.</summary>
    private static string WrongJson(object value) => value switch
    {
        bool => "1",
        int => "2.5",
        double => "\"0.5\"",
        _ => throw new ArgumentException(value.GetType().Name),
    };

    /// <summary>
    /// These words appear in the service's warnings and also select the key prefix in the table
    /// test.
    /// </summary>
    private static string TypeName(object value) => value switch
    {
        bool => "bool",
        int => "int",
        double => "double",
        _ => throw new ArgumentException(value.GetType().Name),
    };

    /// <summary>
    /// Writes one entry for each row of the table, so a test of one property runs with all the
    /// other keys overridden too.
    /// </summary>
    private static string OverrideFile(Func<ExpectedVariable, string> valueJson)
    {
        var text = new StringBuilder("{\n");
        foreach (var row in ExpectedRemoteVariables.All)
            text.Append(CultureInfo.InvariantCulture, $"  \"{row.Key}\": {valueJson(row)},\n");
        // Cuts the last comma and line feed, which relies on the table having at least one row.
        text.Length -= 2;
        return text.Append("\n}\n").ToString();
    }

    private static string Json(object value) => JsonSerializer.Serialize(value);

    [Fact]
    public void Dvr_exposes_exactly_the_expected_keys_types_and_defaults()
    {
        var recorder = new RecordingRemoteVariables();
        PlatformServices.RemoteVariables = recorder;

        // Comparing the names in both directions catches a property without a row as well as a row
        // without a property.
        var actualNames = s_Properties.Select(p => p.Name).ToHashSet();
        var expectedNames = ExpectedRemoteVariables.All.Select(r => r.Property).ToHashSet();
        Assert.Equal(86, ExpectedRemoteVariables.All.Count);
        // The set has as many names as the table has rows, so no property name is listed twice;
        // the distinct count below says the same of the keys.
        Assert.Equal(86, expectedNames.Count);
        Assert.Empty(expectedNames.Except(actualNames));
        Assert.Empty(actualNames.Except(expectedNames));
        Assert.Equal(86, ExpectedRemoteVariables.All.Select(r => r.Key).Distinct().Count());

        foreach (var property in s_Properties)
        {
            var expected = ExpectedRemoteVariables.Get(property.Name);
            Assert.False(property.CanWrite, property.Name);

            // Cleared for each property, so that the single recorded call belongs to the read that
            // follows.
            recorder.Calls.Clear();
            object value = property.GetValue(null)!;

            var call = Assert.Single(recorder.Calls);
            Assert.Equal(expected.Key, call.Key);
            Assert.Equal(expected.Default.GetType(), property.PropertyType);
            // The recorded default is boxed with the type of the getter that was called, so this
            // shows that the property uses the getter for its own type.
            Assert.Equal(expected.Default.GetType(), call.Default.GetType());
            Assert.Equal(expected.Default, call.Default);
            Assert.Equal(expected.Default, value);

            string prefix = TypeName(expected.Default) switch { "bool" => "B_", "int" => "I_", _ => "F_" };
            // Keys follow from type and name: the bool NEW_TUTO_V31 is read as B_NEW_TUTO_V31.
            Assert.Equal(prefix + property.Name, call.Key);
        }
    }

    [Theory]
    [MemberData(nameof(ExpectedRemoteVariables.PropertyNames), MemberType = typeof(ExpectedRemoteVariables))]
    public void Property_answers_the_default_until_ready_then_the_override(string property)
    {
        var row = ExpectedRemoteVariables.Get(property);
        // Changed gives a value that differs from the default, such as 60 * 3 + 7 = 187 for an int
        // of 60, so the two answers cannot be confused.
        m_Folder.WriteOverrides(OverrideFile(r => Json(Changed(r.Default))));
        var service = new RemoteVariablesService(RemoteVariablesReadiness.AfterFrames(2), m_Folder.Path);
        PlatformServices.RemoteVariables = service;

        Assert.Equal(row.Default, Read(property));
        // The first of two ticks; the service is not ready yet and the override must stay hidden.
        service.Tick();
        Assert.Equal(row.Default, Read(property));

        service.Tick();
        Assert.True(service.IsReady);
        // Nothing cached: the same property now answers the remote value.
        Assert.Equal(Changed(row.Default), Read(property));
        // Values of the right type must load and read without complaint.
        Assert.Empty(m_Log.Lines(LogLevel.Warning));
        Assert.Empty(m_Log.Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(ExpectedRemoteVariables.PropertyNames), MemberType = typeof(ExpectedRemoteVariables))]
    public void Never_ready_service_keeps_every_default_despite_overrides(string property)
    {
        var row = ExpectedRemoteVariables.Get(property);
        m_Folder.WriteOverrides(OverrideFile(r => Json(Changed(r.Default))));
        var service = new RemoteVariablesService(RemoteVariablesReadiness.Never, m_Folder.Path);
        PlatformServices.RemoteVariables = service;

        // Ten ticks stand for time passing, which must not make this service ready.
        for (int frame = 0; frame < 10; frame++)
            service.Tick();

        Assert.False(service.IsReady);
        Assert.Equal(row.Default, Read(property));
    }

    [Theory]
    [MemberData(nameof(ExpectedRemoteVariables.PropertyNames), MemberType = typeof(ExpectedRemoteVariables))]
    public void Wrong_typed_override_keeps_the_default_and_warns_once(string property)
    {
        var row = ExpectedRemoteVariables.Get(property);
        m_Folder.WriteOverrides(OverrideFile(r => WrongJson(r.Default)));
        PlatformServices.RemoteVariables = new RemoteVariablesService(dataFolder: m_Folder.Path);

        Assert.Equal(row.Default, Read(property));
        // The second read shows that the warning is not repeated.
        Assert.Equal(row.Default, Read(property));

        // Every entry in the file has a wrong type, yet only one warning appears, so the check
        // happens when a key is read and not when the file is loaded.
        string warning = Assert.Single(m_Log.Lines(LogLevel.Warning));
        Assert.Contains($"\"{row.Key}\"", warning);
        Assert.Contains(TypeName(row.Default), warning);
        Assert.Contains(WrongJson(row.Default), warning);
    }

    [Fact]
    public void Ready_service_without_the_key_answers_every_default()
    {
        var service = new RemoteVariablesService();
        service.SetOverride("I_SOME_OTHER_KEY", 5);
        PlatformServices.RemoteVariables = service;

        foreach (var row in ExpectedRemoteVariables.All)
            Assert.Equal(row.Default, Read(row.Property));
        // A missing key is a normal case and must log nothing above Info.
        Assert.DoesNotContain(m_Log.Sink.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Default_platform_service_is_ready_with_no_overrides()
    {
        // Assigning null does not leave the property null: the next read gives a ready service
        // without overrides.
        PlatformServices.RemoteVariables = null!;

        Assert.True(PlatformServices.RemoteVariables.IsReady);
        Assert.Equal(60, DVR.TARGET_FRAMERATE);
        Assert.False(DVR.SFX_IMPLEMENTATION);
        Assert.Equal(4, DVR.DAILY_REWARDS_DAY_6);
        Assert.Equal(0.5, DVR.W1_RESSOURCE_NEED_MUTLIPLIER_EASTCLOSEBUBBLE);
        Assert.True(DVR.NEW_TUTO_V31);
        Assert.False(DVR.NO_METAL_NO_ENNEMIS);

        var installed = new RemoteVariablesService();
        PlatformServices.RemoteVariables = installed;
        Assert.Same(installed, PlatformServices.RemoteVariables);
        PlatformServices.RemoteVariables = null!;
        // Null also drops the installed service, so its overrides cannot reach later reads.
        Assert.NotSame(installed, PlatformServices.RemoteVariables);
        Assert.True(PlatformServices.RemoteVariables.IsReady);
    }

    /// <summary>Records which key and default each read passes, answering the default.</summary>
    private sealed class RecordingRemoteVariables : IRemoteVariables
    {
        /// <summary>
        /// The values are boxed, which keeps the getter's type visible to the type assertion.
        /// </summary>
        public List<(string Key, object Default)> Calls { get; } = new();

        public bool IsReady => true;

        /// <summary>
        /// Nothing is ever raised because the recorder is ready from the start, so handlers need
        /// not be stored.
        /// </summary>
        public event Action? Ready
        {
            add { }
            remove { }
        }

        public bool GetBool(string key, bool defaultValue)
        {
            Calls.Add((key, defaultValue));
            return defaultValue;
        }

        public int GetInt(string key, int defaultValue)
        {
            Calls.Add((key, defaultValue));
            return defaultValue;
        }

        public double GetDouble(string key, double defaultValue)
        {
            Calls.Add((key, defaultValue));
            return defaultValue;
        }
    }
}
