/*
 * Fetches the bytes behind an address and leaves the outcome in properties that a caller polls.
 * Get is the way in: it reads a file before returning, starts Download as a task, or sets Error at
 * once for another scheme. ReadFile and Download turn the failures they expect into Error and
 * leave Succeeded false, so a caller waits for IsDone, then checks Succeeded before using Bytes or
 * Text.
 */
using System.Net.Http;

namespace Platform;

/// <summary>
/// A GET request whose result is taken up on a later frame. Local files (file:// addresses) are read at once,
/// so start-up is deterministic; http(s) addresses go through HttpClient with a time-out.
/// </summary>
public sealed class WebRequest
{
    /// <summary>
    /// Shared by all requests so that connections are reused. Running out of time surfaces as a
    /// TaskCanceledException, which Download turns into Error.
    /// </summary>
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(15) };
    /// <summary>
    /// Stays null for files and refused addresses, which is why null counts as done.
    /// </summary>
    private Task? m_Task;

    private WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => m_Task == null || m_Task.IsCompleted;
    public bool Succeeded { get; private set; }
    public string Error { get; private set; } = "";
    public byte[]? Bytes { get; private set; }
    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Blocks the caller until the request is done or the time is up; true when it is done.</summary>
    public bool WaitForCompletion(TimeSpan timeout)
    {
        if (m_Task == null) return true;
        try
        {
            return m_Task.Wait(timeout);
        }
        catch (AggregateException)
        {
            // A task that ended in an exception has still ended, so the wait is over.
            return true;
        }
    }

    public static WebRequest Get(string url)
    {
        var r = new WebRequest(url);
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) r.ReadFile();
        else if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) r.m_Task = r.Download();
        else r.Error = "Unsupported address";
        return r;
    }

    private void ReadFile()
    {
        try
        {
            var path = new Uri(Url).LocalPath;
            Bytes = File.ReadAllBytes(path);
            Succeeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException)
        {
            Error = e is FileNotFoundException or DirectoryNotFoundException ? "Cannot connect to destination host" : e.Message;
        }
    }

    private async Task Download()
    {
        try
        {
            using var response = await s_Http.GetAsync(Url).ConfigureAwait(false);
            // Header names match in any case, and repeated values are joined with commas.
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(",", h.Value);
            // Set before the status check, so a 404 still exposes its headers while Bytes stays
            // null and Text is empty.
            ResponseHeaders = headers;
            if (!response.IsSuccessStatusCode)
            {
                Error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            Bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            Succeeded = true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Error = e.Message;
        }
    }
}
