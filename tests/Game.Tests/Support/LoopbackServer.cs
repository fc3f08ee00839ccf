using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Support;

/// <summary>An HTTP server on 127.0.0.1 (a free port) for tests of the game's real network code; never the internet.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener m_Listener = new();

    /// <summary>One request the server saw.</summary>
    public sealed record Seen(string Method, string Path, string? ContentType, string Body, string? Range);

    public readonly List<Seen> Requests = new();

    /// <summary>A server whose handler writes each response itself.</summary>
    public LoopbackServer(Func<HttpListenerContext, System.Threading.Tasks.Task> handle)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Prefix = $"http://127.0.0.1:{port}/";
        m_Listener.Prefixes.Add(Prefix);
        m_Listener.Start();
        _ = Serve(handle);
    }

    /// <summary>A server answering each path with a status and a text body.</summary>
    public static LoopbackServer Answering(Func<string, (int Code, string Body)> answer) => new(async ctx =>
    {
        var (code, text) = answer(ctx.Request.Url!.AbsolutePath);
        ctx.Response.StatusCode = code;
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    });

    public string Prefix { get; }

    private async System.Threading.Tasks.Task Serve(Func<HttpListenerContext, System.Threading.Tasks.Task> handle)
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await m_Listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try
            {
                using var reader = new StreamReader(ctx.Request.InputStream);
                string body = await reader.ReadToEndAsync();
                lock (Requests)
                    Requests.Add(new Seen(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, body, ctx.Request.Headers["Range"]));
                await handle(ctx);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client went away; serve the next one.
            }
        }
    }

    public List<Seen> Snapshot()
    {
        lock (Requests) return Requests.ToList();
    }

    /// <summary>Runs frames until done, bounded by frames; each frame yields briefly so the server can answer.</summary>
    public static void StepUntil(Action step, Func<bool> done, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            step();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => m_Listener.Close();
}
