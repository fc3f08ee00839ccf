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
    private const string Credentials = "credentials.json";
    private const string TokenKey = "wx_access_token";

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
        Credentials => """{"wx_access_token":"old-token"}""",
        _ => "",
    };

    /// <summary>Kinds that only the save pair has: its write-out numbers and backups.</summary>
    private static readonly string[] s_PairKinds = { "unmatched write-out", "write-out number at its limit", "folder in the backup's place" };

    /// <summary>A readable file holding a key the game reads at start, stored with another type than it reads.</summary>
    private static (string Content, string Key)? WrongTyped(string file) => file switch
    {
        Player => ("""{"Level":{"type":"float","value":2.5}}""", "'Level'"),
        Level => ("""{"Goal_Goal_01_Move":{"type":"int","value":1}}""", "'Goal_Goal_01_Move'"),
        Preferences => ("""{"TJLevelEnter":{"type":"string","value":"1"}}""", "'TJLevelEnter'"),
        _ => null,
    };

    /// <summary>The other files a pair kind needs beside the one under test: a good pair from an earlier write-out.</summary>
    private static Dictionary<string, string> PairSetUp(string file, string kind) => (file, kind) switch
    {
        // Newer than every partner: the backups make the pair, and the newer file is kept aside.
        (Player, "unmatched write-out") => new()
        {
            [Player] = """{"#generation":7,"#paired":true,"Level":{"type":"int","value":3}}""",
            [Player + ".bak"] = """{"#generation":4,"#paired":true,"Level":{"type":"int","value":2}}""",
            [Level] = """{"#generation":4,"FoodDepot":{"type":"int","value":3}}""",
        },
        (Level, "unmatched write-out") => new()
        {
            [Player] = """{"#generation":4,"#paired":true,"Level":{"type":"int","value":2}}""",
            [Level] = """{"#generation":2,"FoodDepot":{"type":"int","value":1}}""",
            [Level + ".bak"] = """{"#generation":4,"FoodDepot":{"type":"int","value":3}}""",
        },
        (_, "write-out number at its limit") => new()
        {
            [file] = file == Player
                ? """{"#generation":9223372036854775807,"#paired":false,"Level":{"type":"int","value":2}}"""
                : """{"#generation":9223372036854775807,"FoodDepot":{"type":"int","value":3}}""",
        },
        (_, "folder in the backup's place") => new() { [file] = GoodContent(file) },
        _ => throw new ArgumentException(kind),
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
        foreach (var file in new[] { Player, Level, Preferences, RemoteVariables, Config, Credentials })
        {
            foreach (var kind in new[] { "empty", "truncated", "garbage", "wrong types", "huge numbers", "NaN", "deep nesting", "large file", "folder in its place", "read-only" })
                cases.Add(file, kind);
            if (WrongTyped(file) != null) cases.Add(file, "wrong-typed value");
            if (file is Player or Level)
                foreach (var kind in s_PairKinds) cases.Add(file, kind);
        }
        cases.Add(Credentials, "leftover temporary file");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_on_and_keeps_what_it_could_not_read(string file, string kind)
    {
        string path = file == Config ? m_Assets.ConfigPath : Path.Combine(m_DataFolder.Path, file);
        bool pairKind = s_PairKinds.Contains(kind);
        if (pairKind)
        {
            foreach (var (other, content) in PairSetUp(file, kind))
            {
                Directory.CreateDirectory(Path.Combine(m_DataFolder.Path, "Save"));
                File.WriteAllText(Path.Combine(m_DataFolder.Path, other), content);
            }
            if (kind == "folder in the backup's place") Directory.CreateDirectory(Path.Combine(path + ".bak", "inside"));
        }
        if (kind == "leftover temporary file")
        {
            File.WriteAllText(path + ".tmp", "{}");
            File.SetUnixFileMode(path + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        byte[]? bytes = pairKind ? File.ReadAllBytes(path) : kind switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => Encoding.UTF8.GetBytes(file == Config ? m_Assets.ShippedConfig[..40] : GoodContent(file)[..20]),
            "garbage" => new byte[] { 0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x7B, 0x22 },
            "deep nesting" => Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)),
            "large file" => Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', 9 * 1024 * 1024)),
            "folder in its place" => null,
            "read-only" or "leftover temporary file" => Encoding.UTF8.GetBytes(file == Config ? m_Assets.ShippedConfig : GoodContent(file)),
            "wrong-typed value" => Encoding.UTF8.GetBytes(WrongTyped(file)!.Value.Content),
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
            bool readable = kind is "read-only" or "leftover temporary file";
            // The pair that matches: the backups of an unmatched write-out, the good file beside a folder.
            bool goodPlayer = file == Player && (readable || kind is "unmatched write-out" or "folder in the backup's place");
            if (file == Player || kind == "unmatched write-out") Assert.Equal(goodPlayer || file == Level ? 2 : 1, save.GetLevel());
            // Reaching play at all shows the remote switches kept their defaults: a map switch taken as on opens the map instead.
            bool saveBlocked = file is Player or Level && kind is "folder in its place" or "read-only";
            var notice = game.World.FindObjectOfType<SaveNoticeView>(includeInactive: true)!;
            // A save that cannot be written is shown from the start, not only after the first write-out.
            Assert.True(saveBlocked == notice.Transform.Find("Panel")!.GameObject.ActiveInHierarchy, $"{file} {kind}: the notice is {(saveBlocked ? "missing" : "shown")}");
            if (file == Credentials) UseCredentials(game, kind);
            // Pausing writes everything out.
            game.World.RaisePause(true);
            if (saveBlocked)
                Assert.NotNull(save.SaveProblemNotice);
            else
                Assert.True(save.SaveProblemNotice == null, $"{file} {kind}: {save.SaveProblemNotice}");
            var lines = game.Log.Lines.ToList();
            Assert.DoesNotContain(lines, l => l.Message.Contains("\n   at ", StringComparison.Ordinal) || l.Message.Contains("| Stack :", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Message.Length > Log.MaxLineLength + 1);
            var errors = lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            Assert.True(errors.Distinct().Count() == errors.Count, string.Join("\n", errors));
            string named = file switch { RemoteVariables => "Remote variables", Config => "gameconfig", _ => Path.GetFileName(file) };
            if (kind == "wrong-typed value") named = WrongTyped(file)!.Value.Key;
            if (kind == "folder in the backup's place") named += ".bak";
            if (!readable || saveBlocked || (file == Credentials && kind == "read-only"))
                Assert.Contains(lines, l => l.Level != LogLevel.Info && l.Message.Contains(named, StringComparison.Ordinal));
            if (kind == "write-out number at its limit")
            {
                // Counted on from a number the store can hold, never wrapped below zero.
                using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(m_DataFolder.Path, Player)));
                Assert.InRange(written.RootElement.GetProperty("#generation").GetInt64(), 1, 1000);
            }

            // Everything else was saved.
            if (file != Player || !saveBlocked)
            {
                var probe = new Engine.Storage.SaveFileStore(m_DataFolder.Path);
                probe.CachePair(Player, Level);
                Assert.True(probe.TryRead(Player, "GameplayStarted", out var started) && started is true, $"{file} {kind}: nothing was saved");
            }
        }

        // Whatever could not be read is still on disk, in its place or moved aside.
        if (kind == "folder in the backup's place")
            Assert.True(Directory.Exists(path + ".bak"));
        if (bytes == null)
            Assert.True(Directory.Exists(path));
        else if (kind is not ("leftover temporary file" or "folder in the backup's place" or "wrong-typed value")) // readable, and saved over
            Assert.Contains(Directory.EnumerateFiles(Path.GetDirectoryName(path)!), f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
    }

    /// <summary>
    /// The account layer's token store over the bad file: nothing throws, a readable token survives, a new one is
    /// stored for the owner only unless that would replace something.
    /// </summary>
    private void UseCredentials(GameHarness game, string kind)
    {
        var store = new Platform.Desktop.CredentialStore(m_DataFolder.Path);
        Assert.Equal(kind is "read-only" or "leftover temporary file" ? "old-token" : null, store.Get(TokenKey));
        store.Set(TokenKey, "new-token");
        string path = Path.Combine(m_DataFolder.Path, Credentials);
        if (kind is "folder in its place" or "read-only")
            return;
        Assert.Equal("new-token", store.Get(TokenKey));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("token", StringComparison.Ordinal) && l.Message.Contains("new-token", StringComparison.Ordinal));
    }
}
