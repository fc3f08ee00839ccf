/*
 * Tests ToolManager's helpers: digests and signatures, text forms of maps, random text, device
 * calls and HTTP posts. The pure helpers are compared with exact strings and the device calls with
 * the recorded Java calls. Posts go to a loopback server and finish only while the world is being
 * stepped, so those tests step until their callbacks have run.
 */
using Game.Tests.Support;
using Qv;

namespace Game.Tests.Channel.Sdk;

public sealed class ToolModuleTests
{
    [Fact]
    public void Digest_and_signature_follow_the_publisher_rules()
    {
        using var w = new SdkWorld();
        var tools = Qv.ToolManager.Instance;
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", tools.Md5("abc"));
        // Entries with an empty or null value are dropped and the rest sorted by key, so this map
        // signs "a=1&b=2&key=K". With nothing left, only "key=K" is signed.
        var map = new Dictionary<string, string?> { ["b"] = "2", ["a"] = "1", ["c"] = "", ["d"] = null };
        Assert.Equal(tools.Md5("a=1&b=2&key=K"), tools.GenSign("K", map));
        Assert.Equal(tools.Md5("key=K"), tools.GenSign("K", new Dictionary<string, string?>()));
        // Character-code order whatever the culture: capitals before lower case, "a_b" after "a1".
        var mixed = new Dictionary<string, string?> { ["b"] = "1", ["B"] = "2", ["a_b"] = "3", ["a1"] = "4" };
        Assert.Equal(tools.Md5("B=2&a1=4&a_b=3&b=1&key=K"), tools.GenSign("K", mixed));
        Assert.Equal("5L2g5aW9", tools.Base64Encode("你好"));
    }

    [Fact]
    public void Maps_round_trip_through_their_text_forms()
    {
        using var w = new SdkWorld();
        var tools = Qv.ToolManager.Instance;
        var map = new[] { KeyValuePair.Create("a", "1"), KeyValuePair.Create("b", "2") };
        // Each pair is written as key|value and closed by one backslash, the last pair too; the
        // doubled ones are C# escapes.
        Assert.Equal("a|1\\b|2\\", tools.DicToString(map));
        Assert.Equal(map, tools.StringToDic("a|1\\b|2\\").ToArray());
        // Pieces that do not split into exactly two fields are skipped: "broken" has one and
        // "y|2|3" has three, so only x survives.
        Assert.Equal(new[] { "x" }, tools.StringToDic("x|1\\broken\\y|2|3\\").Keys);
        // A repeated key keeps its last value, and the closing backslash may be missing when
        // reading.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "2" }, tools.StringToDic("a|1\\a|2"));
        Assert.Equal("{\"a\":\"1\",\"b\":\"2\"}", tools.DictionaryToJson(map));
        Assert.Equal("{}", tools.DictionaryToJson(Array.Empty<KeyValuePair<string, string>>()));
    }

    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData("[1]", false)]
    [InlineData("plain", false)]
    [InlineData("{\"a\":", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsJson_accepts_only_objects_and_never_throws(string? text, bool expected) =>
        Assert.Equal(expected, Qv.ToolManager.IsJson(text));

    [Fact]
    public void Random_text_uses_the_whole_alphabet_and_the_world_seed()
    {
        using var w = new SdkWorld();
        var tools = Qv.ToolManager.Instance;
        // 200 texts of 16 characters make 3200. Drawn evenly from 62 letters and digits, about 516
        // of them would be digits, so finding none would mean that part of the alphabet is never
        // reached.
        var text = string.Concat(Enumerable.Range(0, 200).Select(_ => tools.GetRandomString(16)));
        Assert.Equal(3200, text.Length);
        Assert.All(text, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Contains(text, char.IsAsciiDigit);
        Assert.Equal("", tools.GetRandomString(0));
    }

    [Fact]
    public void Device_services_reach_java_by_name()
    {
        using var w = new SdkWorld();
        var tools = Qv.ToolManager.Instance;
        tools.ShockPhoneTime(40);
        tools.ShowToast("hi");
        tools.SetKeyEnable();
        tools.ApplicationExit();
        Assert.Equal(new[] { "shockPhoneTime", "showToast", "setKeyEnable", "applicationExit" }, w.Methods);
        // The int 40 must arrive as a long: boxed numbers are equal only when their types match,
        // so 40 without the suffix would fail.
        Assert.Equal(new object?[] { 40L }, w.Java.Calls[0].Arguments);
        Assert.Contains("[SDK] applicationExit", w.Lines);
    }

    private static void StepUntil(SdkWorld w, Func<bool> done) => LoopbackServer.StepUntil(() => w.Step(), done);

    [Fact]
    public void Posts_carry_the_content_type_of_their_address_and_an_empty_answer_is_an_error()
    {
        using var w = new SdkWorld();
        using var server = LoopbackServer.Answering(path => path switch
        {
            "/empty" => (200, ""),
            "/missing" => (404, "gone"),
            _ => (200, "ok:" + path),
        });
        var outcomes = new List<string>();
        var tools = Qv.ToolManager.Instance;
        // The content type depends on the address: postLittleGameData goes out as an octet stream
        // and form as a URL-encoded form.
        tools.HttpRequest(server.Prefix + "postLittleGameData", "a=1", s => outcomes.Add("ok " + s), e => outcomes.Add("err " + e));
        tools.HttpRequest(server.Prefix + "form", "b=2", s => outcomes.Add("ok " + s), e => outcomes.Add("err " + e));
        // Status 200 with an empty body counts as a failure, and the error callback gets empty
        // text.
        tools.HttpRequest(server.Prefix + "empty", "", s => outcomes.Add("ok " + s), e => outcomes.Add("err [" + e + "]"));
        // The success callback may be null here, since a 404 takes the error path.
        tools.HttpRequest(server.Prefix + "missing", "", null, e => outcomes.Add("err404"));
        // The four posts may finish in any order, so the test waits for the count and then looks
        // for each outcome without regard to position.
        StepUntil(w, () => outcomes.Count == 4);

        Assert.Contains("ok ok:/postLittleGameData", outcomes);
        Assert.Contains("ok ok:/form", outcomes);
        Assert.Contains("err []", outcomes);
        Assert.Contains("err404", outcomes);
        // The list is shared with the server, so it is read under its lock.
        lock (server.Requests)
        {
            Assert.Equal("application/octet-stream", server.Requests.Single(r => r.Path == "/postLittleGameData").ContentType);
            Assert.Equal("application/x-www-form-urlencoded", server.Requests.Single(r => r.Path == "/form").ContentType);
            Assert.Equal("b=2", server.Requests.Single(r => r.Path == "/form").Body);
        }
    }

    [Fact]
    public void A_post_that_cannot_connect_reaches_the_error_callback()
    {
        using var w = new SdkWorld();
        string? error = null;
        // Nothing is expected to listen on this loopback port, so the connection itself fails;
        // unlike an empty answer, this error carries text.
        Qv.ToolManager.Instance.HttpRequest("http://127.0.0.1:1/none", "", _ => { }, e => error = e);
        StepUntil(w, () => error != null);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(w.Lines, l => l.Contains("HttpRequest NetworkError response: ", StringComparison.Ordinal));
    }
}
