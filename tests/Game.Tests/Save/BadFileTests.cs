using System.Runtime.Versioning;
using System.Text;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>
/// Every file the game reads, damaged every way we know: the game still reaches play, says what was wrong in
/// the log without a stack trace, keeps its defaults, saves what it can, and never deletes what it could not read.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class BadFileTests : IClassFixture<BadFileTests.AssetsCopy>, IDisposable
{
    /// <summary>A copy of the assets, for the configuration file that ships inside them.</summary>
    public sealed class AssetsCopy : IDisposable
    {
        private readonly TempAssets m_Copy = new TempAssets("bad-file").CopyRepoExcept();

        public AssetsCopy() => ShippedConfig = File.ReadAllText(ConfigPath);

        public string Folder => m_Copy.Root;
        public string ConfigPath => Path.Combine(Folder, "StreamingAssets", Jx.GameCtrl.ConfigFileName);
        public string ShippedConfig { get; }

        public void Restore()
        {
            if (Directory.Exists(ConfigPath)) Directory.Delete(ConfigPath, recursive: true);
            if (File.Exists(ConfigPath)) File.SetUnixFileMode(ConfigPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.WriteAllText(ConfigPath, ShippedConfig);
        }

        public void Dispose() => m_Copy.Dispose();
    }

    private const string Player = "Save/Player.svd";
    private const string Level = "Save/Level.svd";
    private const string Preferences = "preferences.json";
    private const string RemoteVariables = "remote-variables.json";
    private const string Config = "mygameconfig.json";

    private readonly AssetsCopy m_Assets;
    private readonly TempFolder m_DataFolder = new("bad-file-data");

    public BadFileTests(AssetsCopy assets)
    {
        m_Assets = assets;
        m_Assets.Restore();
    }

    public void Dispose()
    {
        m_Assets.Restore();
        foreach (var f in Directory.EnumerateFileSystemEntries(m_DataFolder.Path, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, Directory.Exists(f) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        m_DataFolder.Dispose();
    }

    /// <summary>A good file of each kind, and the key/value pair a wrong type, a huge number and NaN break.</summary>
    private static string GoodContent(string file) => file switch
    {
        Player => """{"Level":{"type":"int","value":2}}""",
        Level => """{"FoodDepot":{"type":"int","value":3}}""",
        Preferences => """{"TJLevelEnter":{"type":"int","value":1}}""",
        RemoteVariables => """{"B_INITIAL_META_MAP": false}""",
        _ => "",
    };

    private static string Broken(string file, string kind) => (file, kind) switch
    {
        (RemoteVariables or Config, "wrong types") => """{"B_INITIAL_META_MAP": 12, "configs": "none"}""",
        (RemoteVariables or Config, "huge numbers") => """{"B_INITIAL_META_MAP": 1e400, "configs": [{"channel": "def", "initCoin": 1e400}]}""",
        (RemoteVariables or Config, "NaN") => """{"TARGET_FRAMERATE": NaN}""",
        (_, "wrong types") => """{"Level":{"type":"int","value":"four"},"TJLevelEnter":{"type":"int","value":true}}""",
        (_, "huge numbers") => """{"Level":{"type":"int","value":1e400},"TJLevelEnter":{"type":"int","value":99999999999999999999}}""",
        (_, "NaN") => """{"GameplayDuration":{"type":"float","value":NaN}}""",
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { Player, Level, Preferences, RemoteVariables, Config })
            foreach (var kind in new[] { "empty", "truncated", "garbage", "wrong types", "huge numbers", "NaN", "deep nesting", "large file", "folder in its place", "read-only" })
                cases.Add(file, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_on_and_keeps_what_it_could_not_read(string file, string kind)
    {
        string path = file == Config ? m_Assets.ConfigPath : Path.Combine(m_DataFolder.Path, file);
        byte[]? bytes = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => Encoding.UTF8.GetBytes(file == Config ? m_Assets.ShippedConfig[..40] : GoodContent(file)[..20]),
            "garbage" => new byte[] { 0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x22 },
            "deep nesting" => Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)),
            "large file" => Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', 9 * 1024 * 1024)),
            "folder in its place" => null,
            "read-only" => Encoding.UTF8.GetBytes(file == Config ? m_Assets.ShippedConfig : GoodContent(file)),
            _ => Encoding.UTF8.GetBytes(Broken(file, kind)),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (file == Config && File.Exists(path)) File.Delete(path);
        if (bytes == null) Directory.CreateDirectory(Path.Combine(path, "inside"));
        else File.WriteAllBytes(path, bytes);
        if (kind == "read-only") File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using (var game = new GameHarness(dataFolder: m_DataFolder.Path, assetsFolder: m_Assets.Folder))
        {
            game.StartFromFirstScene();
            Assert.True(game.RunUntil(() => game.ActiveSceneName == "Game" && FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 3000),
                $"{file} {kind}: the game did not reach play");
            var save = SaveManager.Instance!;
            bool readable = kind == "read-only";
            if (file == Player) Assert.Equal(readable ? 2 : 1, save.GetLevel());
            // Reaching play at all shows the remote switches kept their defaults: a map switch taken as on opens the map instead.
            // Pausing writes everything out.
            game.World.RaisePause(true);
            bool saveBlocked = file is Player or Level && kind is "folder in its place" or "read-only";
            if (saveBlocked)
            {
                Assert.NotNull(save.SaveProblemNotice);
                game.Step();
                var notice = game.World.FindObjectOfType<SaveNoticeView>(includeInactive: true)!;
                Assert.True(notice.Transform.Find("Panel")!.GameObject.ActiveInHierarchy, "the notice is on screen");
            }
            else
                Assert.Null(save.SaveProblemNotice);
            var lines = game.Log.Lines.ToList();
            Assert.DoesNotContain(lines, l => l.Message.Contains("\n   at ", StringComparison.Ordinal) || l.Message.Contains("| Stack :", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Message.Length > Log.MaxLineLength + 1);
            var errors = lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            Assert.True(errors.Distinct().Count() == errors.Count, string.Join("\n", errors));
            string named = file switch { RemoteVariables => "Remote variables", Config => "gameconfig", _ => Path.GetFileName(file) };
            if (!readable || saveBlocked)
                Assert.Contains(lines, l => l.Level != LogLevel.Info && l.Message.Contains(named, StringComparison.Ordinal));

            // Everything else was saved.
            if (file != Player || !saveBlocked)
            {
                var probe = new Engine.Storage.SaveFileStore(m_DataFolder.Path);
                probe.CachePair(Player, Level);
                Assert.True(probe.TryRead(Player, "GameplayStarted", out var started) && started is true, $"{file} {kind}: nothing was saved");
            }
        }

        // Whatever could not be read is still on disk, in its place or moved aside.
        if (bytes == null)
            Assert.True(Directory.Exists(path));
        else
            Assert.Contains(Directory.EnumerateFiles(Path.GetDirectoryName(path)!), f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
    }
}
