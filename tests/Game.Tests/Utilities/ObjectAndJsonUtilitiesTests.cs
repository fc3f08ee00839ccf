/*
 * Checks the IsNull and SetColor extensions, the text of ListContainer, and JsonHelper's
 * conversion and file methods. Every test gets a headless host, whose world holds the game objects
 * it creates, and an empty temp folder for its JSON files. Dispose removes both, the host first.
 */
using CustomPackages;
using Engine;

namespace Game.Tests.Utilities;

public sealed class ObjectAndJsonUtilitiesTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new HeadlessOptions { Assemblies = Boot.Assemblies });
    private readonly string m_Folder = Directory.CreateTempSubdirectory("json-helper-").FullName;

    public void Dispose()
    {
        m_Host.Dispose();
        Directory.Delete(m_Folder, recursive: true);
    }

    /// <summary>
    /// The JSON keys are the field names as written, so renaming a field breaks the literal text
    /// parsed in the array test.
    /// </summary>
    public sealed class Item
    {
        public string name = "";
        public int count;
    }

    [Fact]
    public void IsNull_is_false_only_for_a_live_engine_object()
    {
        var go = new GameObject("Live");
        var component = go.AddComponent<ParticleSystem>();
        var deferred = new GameObject("Deferred");

        Assert.False(go.IsNull());
        Assert.False(component.IsNull());
        Assert.True(((object?)null).IsNull());
        // A plain object that is not an engine object counts as null too, so IsNull cannot stand
        // in for an ordinary null check.
        Assert.True("text".IsNull());

        // Destroy is checked only after a frame has run, while DestroyNow counts at once. The
        // component is never destroyed itself: it goes with its game object.
        m_Host.World.Destroy(deferred);
        m_Host.Step();
        m_Host.World.DestroyNow(go);
        Assert.True(go.IsNull());
        Assert.True(component.IsNull());
        Assert.True(deferred.IsNull());
    }

    [Fact]
    public void SetColor_sets_the_start_colour()
    {
        var system = new GameObject("Fx").AddComponent<ParticleSystem>();
        system.SetColor(new Color(1f, 0f, 0f, 0.5f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), system.StartColor);
    }

    /// <summary>
    /// The first row hands over a null list, since items?.ToList() passes null on; it must print
    /// like an empty one.
    /// </summary>
    [Theory]
    [InlineData(null, "[]")]
    [InlineData(new string[0], "[]")]
    [InlineData(new[] { "x" }, "[x]")]
    [InlineData(new[] { "a", "b" }, "[a, b]")]
    public void ListContainer_text(string[]? items, string expected) =>
        Assert.Equal(expected, new ListContainer { dataList = items?.ToList() }.ToString());

    [Fact]
    public void Arrays_go_in_bare_or_wrapped_and_come_out_wrapped()
    {
        var bare = JsonHelper.FromJsonArray<Item>("[{\"name\":\"a\",\"count\":2},{\"name\":\"b\",\"count\":3}]")!;
        Assert.Equal(new[] { "a", "b" }, bare.Select(i => i.name));

        string json = JsonHelper.ToJsonArray(bare);
        Assert.Contains("\"array\"", json);
        // A line break in the text shows that the output is indented, not packed on one line.
        Assert.Contains("\n", json);
        // The bare array went in through FromJsonArray; the wrapped text, with its items under
        // "array", is read by FromJsonArrayWithWrapper.
        var back = JsonHelper.FromJsonArrayWithWrapper<Item>(json)!;
        Assert.Equal(new[] { 2, 3 }, back.Select(i => i.count));
    }

    [Fact]
    public void Files_round_trip_replace_or_append_and_a_missing_file_gives_the_default()
    {
        string one = Path.Combine(m_Folder, "one.json");
        string many = Path.Combine(m_Folder, "many.json");
        // Neither read throws on a missing file: a single item comes back as null, an array as an
        // empty one, so array callers can loop without a null check.
        Assert.Null(JsonHelper.Load<Item>(one));
        Assert.Empty(JsonHelper.LoadArray<Item>(many));

        JsonHelper.Save(one, new Item { name = "old", count = 1 }, append: false);
        // Saving without append replaces the file, so only the second item can be read back.
        JsonHelper.Save(one, new Item { name = "new", count = 5 }, append: false);
        var loaded = JsonHelper.Load<Item>(one)!;
        Assert.Equal(("new", 5), (loaded.name, loaded.count));

        JsonHelper.SaveArray(many, new[] { new Item { name = "a" }, new Item { name = "b" } }, append: false);
        Assert.Equal(new[] { "a", "b" }, JsonHelper.LoadArray<Item>(many).Select(i => i.name));

        // Appending keeps what was there and stays readable: the item reads as the last one written, the
        // arrays as all their items in order.
        JsonHelper.Save(one, new Item { name = "appended", count = 9 }, append: true);
        loaded = JsonHelper.Load<Item>(one)!;
        Assert.Equal(("appended", 9), (loaded.name, loaded.count));
        // The earlier item is still in the file's text; Load merely returns the last one written.
        Assert.Contains("\"new\"", File.ReadAllText(one));

        JsonHelper.SaveArray(many, new[] { new Item { name = "c" } }, append: true);
        // Each SaveArray call adds its own batch, and LoadArray joins them: {a, b} and then {c}
        // read as a, b, c.
        Assert.Equal(new[] { "a", "b", "c" }, JsonHelper.LoadArray<Item>(many).Select(i => i.name));

        string fresh = Path.Combine(m_Folder, "fresh.json");
        // Appending to a file that does not exist yet creates it.
        JsonHelper.Save(fresh, new Item { name = "first", count = 2 }, append: true);
        Assert.Equal("first", JsonHelper.Load<Item>(fresh)!.name);
    }
}
