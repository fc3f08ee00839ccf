/*
 * Sends one POST on a shared client and keeps its outcome in properties for a caller that polls.
 * The constructor starts Send, whose awaits may resume on a pool thread, so a reader should wait
 * for IsDone before using the other results. The failures Send expects end up in NetworkError or
 * HttpError instead of being thrown.
 */
using System.Net.Http;
using System.Net.Http.Headers;

namespace Qv;

/// <summary>One raw POST whose outcome the frame loop picks up when it is done.</summary>
internal sealed class HttpPost
{
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(15) };
    private readonly System.Threading.Tasks.Task m_Task;

    public HttpPost(string url, string body, string contentType)
    {
        // Must be set before Send, which runs up to its first await inside this constructor and
        // reads ContentType there.
        ContentType = contentType;
        m_Task = Send(url, body);
    }

    public string ContentType { get; }
    public bool IsDone => m_Task.IsCompleted;
    public bool NetworkError { get; private set; }
    public bool HttpError { get; private set; }
    public string Error { get; private set; } = "";
    public int Code { get; private set; }
    public string Body { get; private set; } = "";

    private async System.Threading.Tasks.Task Send(string url, string body)
    {
        try
        {
            using var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body ?? ""));
            content.Headers.ContentType = new MediaTypeHeaderValue(ContentType);
            using var response = await s_Http.PostAsync(url, content).ConfigureAwait(false);
            Code = (int)response.StatusCode;
            Body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // A 404 ends with HttpError set, Code 404 and the server's text still in Body.
                HttpError = true;
                Error = $"HTTP/1.1 {Code} {response.ReasonPhrase}";
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            // Running past the 15-second limit also ends here, as a TaskCanceledException.
            NetworkError = true;
            Error = e.Message;
        }
    }
}
