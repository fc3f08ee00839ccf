/*
 * Runs WebDownload against small HTTP servers inside the test process and checks both the bytes
 * left on disk and the requests that were sent. A download first asks for the length with HEAD,
 * then fetches what is missing with one ranged GET. Progress needs the world to be stepped, so
 * tests call StepUntil or Step while the server answers on its own. Serve and Fixture cover the
 * plain cases; tests that must hold a reply back or name a version write their own handler.
 */
using System.Net;
using System.Text.RegularExpressions;
using Game.Tests.Support;
using Jx;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class WebDownloadTests
{
    /// <summary>
    /// The pattern repeats every 256 bytes, and 70,000 is not a multiple of that, so a body written
    /// at the wrong offset does not match: offset 0 holds 0, offset 70,000 holds 16.
    /// </summary>
    private static readonly byte[] s_File = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();

    public enum Server { Ranges, IgnoresRanges, NotFound, NotSatisfiable, WrongRange }

    /// <summary>
    /// The order of the cases matters. NotFound refuses HEAD as well as GET, while the other kinds
    /// answer HEAD with the true length, so their odd behaviour first shows on the GET.
    /// </summary>
    private static LoopbackServer Serve(Server kind) => new(async ctx =>
    {
        var response = ctx.Response;
        if (kind == Server.NotFound)
        {
            response.StatusCode = 404;
            await response.OutputStream.WriteAsync("<html>not here</html>"u8.ToArray());
            response.Close();
            return;
        }
        if (ctx.Request.HttpMethod == "HEAD")
        {
            response.ContentLength64 = s_File.Length;
            response.Close();
            return;
        }
        // Takes a single range with a start and an optional end. A missing header becomes an empty
        // string, does not match, and gets the whole file.
        var m = Regex.Match(ctx.Request.Headers["Range"] ?? "", @"^bytes=(\d+)-(\d*)$");
        if (kind == Server.NotSatisfiable)
        {
            response.StatusCode = 416;
            response.Headers["Content-Range"] = "bytes */" + s_File.Length;
            // The error page has a body on purpose: if it were written to the save path, the
            // comparison with the old partial file would fail.
            await response.OutputStream.WriteAsync("<html>bad range</html>"u8.ToArray());
            response.Close();
            return;
        }
        if (kind == Server.IgnoresRanges || !m.Success)
        {
            response.ContentLength64 = s_File.Length;
            await response.OutputStream.WriteAsync(s_File);
            response.Close();
            return;
        }
        long from = long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (kind == Server.WrongRange) from = 0; // claims to send from the start while asked for the rest
        response.StatusCode = 206;
        // Asked for the rest from 70,000, Ranges declares bytes 70000-199999/200000 and sends
        // 130,000 bytes. WrongRange declares and sends all 200,000, a reply that is consistent in
        // itself but not what was requested.
        response.Headers["Content-Range"] = $"bytes {from}-{s_File.Length - 1}/{s_File.Length}";
        response.ContentLength64 = s_File.Length - from;
        await response.OutputStream.WriteAsync(s_File.AsMemory((int)from));
        response.Close();
    });

    /// <summary>
    /// Holds one world, one server and one save path for a single download. Start may be called
    /// once the constructor has put any partial file in place.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(Server kind, byte[]? partial)
        {
            W = new SdkWorld();
            Http = Serve(kind);
            SavePath = Path.Combine(W.World.DataFolder, "dl", "pack.bin");
            // With null, neither the file nor its dl folder is made here, so the download starts
            // without either.
            if (partial != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
                File.WriteAllBytes(SavePath, partial);
            }
        }

        public SdkWorld W { get; }
        public LoopbackServer Http { get; }
        public string SavePath { get; }
        public int Calls;

        /// <summary>
        /// Steps until the download is done or has an error, so it returns on failure too and the
        /// caller must check which it was. The two extra steps give a late or repeated callback the
        /// chance to show in Calls.
        /// </summary>
        public WebDownload.Downloader Start()
        {
            WebDownload.inst.Download(Http.Prefix + "pack.bin", SavePath, () => Calls++);
            var d = WebDownload.inst.GetDownloader(SavePath)!;
            LoopbackServer.StepUntil(() => W.Step(), () => d.isDone || d.error.Length > 0);
            W.Step(2);
            return d;
        }

        public byte[] OnDisk => File.ReadAllBytes(SavePath);

        public void Dispose()
        {
            Http.Dispose();
            W.Dispose();
        }
    }

    private static byte[] Head(int n) => s_File.Take(n).ToArray();

    [Theory]
    [InlineData(Server.Ranges, 0)]
    [InlineData(Server.Ranges, 70_000)]
    [InlineData(Server.IgnoresRanges, 70_000)] // the whole body replaces the partial file
    public void A_download_ends_with_the_whole_file_and_one_callback(Server kind, int partial)
    {
        // A partial length of 0 stands for no file at all, not for an empty one.
        using var f = new Fixture(kind, partial > 0 ? Head(partial) : null);
        var d = f.Start();
        Assert.True(d.isDone, d.error);
        Assert.Equal(1f, d.progress);
        Assert.Equal(1, f.Calls);
        Assert.Equal(s_File, f.OnDisk);
        // Single also proves that there was just one GET. The server that ignores ranges is still
        // asked for bytes=70000-199999; its full reply is what makes the download start over.
        var get = f.Http.Snapshot().Single(r => r.Method == "GET");
        Assert.Equal($"bytes={partial}-{s_File.Length - 1}", get.Range);
    }

    [Theory]
    [InlineData(Server.NotFound)]
    [InlineData(Server.NotSatisfiable)]
    [InlineData(Server.WrongRange)]
    public void A_refused_or_wrong_reply_fails_cleanly_and_leaves_the_partial_file_as_it_was(Server kind)
    {
        using var f = new Fixture(kind, Head(70_000));
        var d = f.Start();
        Assert.False(d.isDone);
        Assert.NotEqual("", d.error);
        Assert.Equal(0, f.Calls);
        // Neither an error page nor a body from the wrong offset may have been added to the 70,000
        // bytes.
        Assert.Equal(Head(70_000), f.OnDisk);
    }

    [Fact]
    public void A_complete_file_needs_no_get_and_a_longer_one_is_downloaded_again()
    {
        // The length from HEAD equals the size on disk, so the download is done without fetching
        // anything.
        using (var f = new Fixture(Server.Ranges, s_File))
        {
            var d = f.Start();
            Assert.True(d.isDone);
            Assert.Equal(1, f.Calls);
            Assert.DoesNotContain(f.Http.Snapshot(), r => r.Method == "GET");
        }
        // Ten bytes too many cannot be the start of the remote file, so the request begins at 0
        // again and the surplus must be gone afterwards.
        using (var f = new Fixture(Server.Ranges, s_File.Concat(new byte[10]).ToArray()))
        {
            var d = f.Start();
            Assert.True(d.isDone);
            Assert.Equal(s_File, f.OnDisk);
            Assert.Equal("bytes=0-" + (s_File.Length - 1), f.Http.Snapshot().Single(r => r.Method == "GET").Range);
        }
    }

    [Fact]
    public void A_stopped_download_keeps_its_part_and_the_next_run_resumes_from_it()
    {
        // Keeps the first GET open until the test has stopped the download.
        var release = new TaskCompletionSource();
        using var slow = new LoopbackServer(async ctx =>
        {
            var response = ctx.Response;
            if (ctx.Request.HttpMethod == "HEAD")
            {
                response.ContentLength64 = s_File.Length;
                response.Close();
                return;
            }
            var m = Regex.Match(ctx.Request.Headers["Range"] ?? "", @"^bytes=(\d+)-");
            // Relies on each GET carrying a range: without one the group is empty and the parse
            // throws.
            int from = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            response.StatusCode = 206;
            response.Headers["Content-Range"] = $"bytes {from}-{s_File.Length - 1}/{s_File.Length}";
            response.ContentLength64 = s_File.Length - from;
            // The first run gets 50,000 of the 200,000 bytes promised and then waits. A resumed
            // run starts above 0 and gets the rest at once.
            if (from == 0)
            {
                await response.OutputStream.WriteAsync(s_File.AsMemory(0, 50_000));
                await response.OutputStream.FlushAsync();
                await release.Task;
            }
            else await response.OutputStream.WriteAsync(s_File.AsMemory(from));
            response.Close();
        });
        using var w = new SdkWorld();
        string path = Path.Combine(w.World.DataFolder, "slow.bin");
        int calls = 0;
        WebDownload.inst.Download(slow.Prefix + "slow.bin", path, () => calls++);
        var d = WebDownload.inst.GetDownloader(path)!;
        // Waits for all 50,000 bytes, so that the size of the kept part is known exactly.
        LoopbackServer.StepUntil(() => w.Step(), () => d.downloadedLength >= 50_000);
        WebDownload.inst.Stop(path);
        w.Step(3);
        // Released only after the stop has been stepped through, so the end of the reply can
        // neither finish the download nor call back.
        release.SetResult();
        w.Step(3);
        Assert.False(d.isDone);
        Assert.Equal(0, calls);
        Assert.Equal(Head(50_000), File.ReadAllBytes(path));

        w.Restart(); // a later run of the program
        WebDownload.inst.Download(slow.Prefix + "slow.bin", path, () => calls++);
        var again = WebDownload.inst.GetDownloader(path)!;
        LoopbackServer.StepUntil(() => w.Step(), () => again.isDone || again.error.Length > 0);
        Assert.True(again.isDone, again.error);
        Assert.Equal(1, calls);
        Assert.Equal(s_File, File.ReadAllBytes(path));
        // Last is needed because the snapshot also holds the GET of the first run, which started
        // at 0.
        Assert.Equal("bytes=50000-" + (s_File.Length - 1), slow.Snapshot().Last(r => r.Method == "GET").Range);
    }

    /// <summary>
    /// Only the first row resumes. In both rows where the tag changed the client is expected to
    /// start at 0 without sending If-Range, so it has to decide from the tag in the HEAD reply,
    /// whether or not the server would honour the header.
    /// </summary>
    public static TheoryData<string?, string, bool, bool> Versions => new()
    {
        // tag held beside the part, tag the server names now, whether the server honours If-Range, resumed
        { "\"v1\"", "\"v1\"", true, true },
        { "\"v1\"", "\"v2\"", true, false },
        { "\"v1\"", "\"v2\"", false, false },
        { null, "\"v2\"", false, false }, // a part of unknown version is not trusted
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void A_part_is_continued_only_while_the_remote_file_is_the_same_version(string? held, string tag, bool honoursIfRange, bool resumed)
    {
        // Same size, other bytes: what a changed remote file looks like to a size check.
        var changed = s_File.Select(b => (byte)(b ^ 0x5A)).ToArray();
        // Each byte of the changed file differs from the old one, for example 0 becomes 90, so
        // even one byte kept from the old part fails the comparison.
        var served = resumed ? s_File : changed;
        // Filled by the asynchronous server handler and read by the test, hence a concurrent
        // collection.
        var ifRanges = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var http = new LoopbackServer(async ctx =>
        {
            var response = ctx.Response;
            response.Headers["ETag"] = tag;
            if (ctx.Request.HttpMethod == "HEAD")
            {
                response.ContentLength64 = served.Length;
                response.Close();
                return;
            }
            string? ifRange = ctx.Request.Headers["If-Range"];
            if (ifRange != null) ifRanges.Enqueue(ifRange);
            var m = Regex.Match(ctx.Request.Headers["Range"] ?? "", @"^bytes=(\d+)-");
            int from = m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
            // -1 marks a full reply with status 200; any other value is sent as a 206 from that
            // offset.
            if (honoursIfRange && ifRange != null && ifRange != tag) from = -1;
            if (from < 0)
            {
                response.ContentLength64 = served.Length;
                await response.OutputStream.WriteAsync(served);
            }
            else
            {
                response.StatusCode = 206;
                response.Headers["Content-Range"] = $"bytes {from}-{served.Length - 1}/{served.Length}";
                response.ContentLength64 = served.Length - from;
                await response.OutputStream.WriteAsync(served.AsMemory(from));
            }
            response.Close();
        });
        using var w = new SdkWorld();
        string path = Path.Combine(w.World.DataFolder, "pack.bin");
        File.WriteAllBytes(path, Head(70_000));
        // The tag of a part lives in its own file next to it. With null no such file is written,
        // which is the case of an unknown version.
        if (held != null) File.WriteAllText(WebDownload.ValidatorPath(path), held);

        WebDownload.inst.Download(http.Prefix + "pack.bin", path, null);
        var d = WebDownload.inst.GetDownloader(path)!;
        LoopbackServer.StepUntil(() => w.Step(), () => d.isDone || d.error.Length > 0);

        Assert.True(d.isDone, d.error);
        Assert.Equal(served, File.ReadAllBytes(path));
        Assert.Equal(resumed ? "bytes=70000-" + (s_File.Length - 1) : "bytes=0-" + (s_File.Length - 1), http.Snapshot().Single(r => r.Method == "GET").Range);
        // When resuming, the held tag must go out once as If-Range; a fresh start sends none.
        Assert.Equal(resumed ? new[] { held! } : Array.Empty<string>(), ifRanges.ToArray());
        Assert.False(File.Exists(WebDownload.ValidatorPath(path))); // done: nothing left to resume
    }

    [Fact]
    public void A_download_stopped_while_its_head_request_waits_asks_for_no_bytes()
    {
        var release = new TaskCompletionSource();
        using var http = new LoopbackServer(async ctx =>
        {
            var response = ctx.Response;
            // Only HEAD is held back. A GET would be answered at once and so would appear in the
            // snapshot.
            if (ctx.Request.HttpMethod == "HEAD") await release.Task;
            response.ContentLength64 = s_File.Length;
            if (ctx.Request.HttpMethod != "HEAD") await response.OutputStream.WriteAsync(s_File);
            response.Close();
        });
        using var w = new SdkWorld();
        string path = Path.Combine(w.World.DataFolder, "pack.bin");
        WebDownload.inst.Download(http.Prefix + "pack.bin", path, null);
        var d = WebDownload.inst.GetDownloader(path)!;
        // Gives the HEAD request a few frames to get under way before the stop.
        w.Step(3);
        WebDownload.inst.Stop(path);
        w.Step(3);
        release.SetResult();
        // Long enough for a GET to reach the server, had one gone out.
        for (int i = 0; i < 100; i++)
        {
            // Steps let the downloader act on the late HEAD reply, and the sleeps add at least
            // half a second of real time for the network.
            w.Step();
            System.Threading.Thread.Sleep(5);
        }

        Assert.False(d.isDone);
        Assert.DoesNotContain(http.Snapshot(), r => r.Method == "GET");
    }

    [Fact]
    public void Blank_arguments_and_a_taken_save_path_are_only_logged()
    {
        using var f = new Fixture(Server.Ranges, null);
        f.Start();
        // The finished download still holds its entry in downList, so a second one for the same
        // path is turned away: its callback is not run and no entry is added.
        WebDownload.inst.Download(f.Http.Prefix + "pack.bin", f.SavePath, () => f.Calls++);
        WebDownload.inst.Download(" ", f.SavePath, null);
        f.W.Step(5);
        Assert.Equal(1, f.Calls);
        Assert.Single(WebDownload.inst.downList);
        Assert.Contains("WARN: 正在下载文件：" + f.SavePath + " from " + f.Http.Prefix + "pack.bin", f.W.Lines);
        Assert.Contains(f.W.Lines, l => l.StartsWith("ERROR: 无效的地址：", StringComparison.Ordinal));
    }
}
