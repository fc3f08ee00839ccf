using System.Collections.Concurrent;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;

namespace Platform;

/// <summary>
/// Resumable HTTP for the downloader: a HEAD for the size, then a ranged GET whose body arrives in chunks that
/// the main thread takes each frame. Real HttpClient, with a time-out for the head and for each silence of the body.
/// </summary>
public static class HttpTransfer
{
    private static readonly HttpClient s_Http = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>How long a HEAD may take.</summary>
    public static TimeSpan HeadTimeout { get; } = TimeSpan.FromSeconds(15);

    /// <summary>How long the body may stay silent before the transfer counts as failed.</summary>
    public static TimeSpan IdleTimeout { get; } = TimeSpan.FromSeconds(30);

    public static HeadRequest Head(string url) => new(url);

    /// <param name="ifRange">The validator of the part already held: a server whose file changed since sends it whole.</param>
    public static RangeRequest GetRange(string url, long from, long to, string? ifRange = null) => new(url, from, to, ifRange);

    /// <summary>A HEAD request; done once it answered or failed.</summary>
    public sealed class HeadRequest
    {
        private readonly Task m_Task;

        internal HeadRequest(string url) => m_Task = Run(url);

        public bool IsDone => m_Task.IsCompleted;
        public int StatusCode { get; private set; }
        public long? ContentLength { get; private set; }

        /// <summary>What names this version of the file: its ETag, else its Last-Modified date; null without either.</summary>
        public string? Validator { get; private set; }

        public string Error { get; private set; } = "";

        private async Task Run(string url)
        {
            using var cts = new CancellationTokenSource(HeadTimeout);
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Head, url);
                using var response = await s_Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                StatusCode = (int)response.StatusCode;
                ContentLength = response.Content.Headers.ContentLength;
                // A weak tag cannot vouch for a byte range.
                if (response.Headers.ETag is { IsWeak: false } tag) Validator = tag.Tag;
                else if (response.Content.Headers.LastModified is { } modified) Validator = modified.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                if (!response.IsSuccessStatusCode) Error = $"HTTP/1.1 {StatusCode} {response.ReasonPhrase}";
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
            {
                Error = e is OperationCanceledException ? "Request timeout" : e.Message;
            }
        }
    }

    /// <summary>A GET for bytes from..to (inclusive); the body arrives in chunks until done.</summary>
    public sealed class RangeRequest
    {
        private readonly CancellationTokenSource m_Cancel = new();
        private readonly ConcurrentQueue<byte[]> m_Chunks = new();
        private readonly Task m_Task;
        private volatile bool m_HeadersRead;

        internal RangeRequest(string url, long from, long to, string? ifRange) => m_Task = Run(url, from, to, ifRange);

        /// <summary>The body has ended, failed or been cancelled (chunks may still wait to be taken).</summary>
        public bool IsDone => m_Task.IsCompleted;

        /// <summary>The status and range headers are in.</summary>
        public bool HeadersRead => m_HeadersRead;

        public int StatusCode { get; private set; }

        /// <summary>The first byte and the full size the reply's Content-Range names; null without one.</summary>
        public long? RangeStart { get; private set; }
        public long? RangeTotal { get; private set; }
        public string Error { get; private set; } = "";

        public bool TryTake(out byte[] chunk) => m_Chunks.TryDequeue(out chunk!);

        /// <summary>Chunks are still waiting to be taken.</summary>
        public bool TryPeekMore() => !m_Chunks.IsEmpty;

        public void Cancel() => m_Cancel.Cancel();

        private async Task Run(string url, long from, long to, string? ifRange)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url);
                request.Headers.Range = new RangeHeaderValue(from, to);
                if (!string.IsNullOrEmpty(ifRange)) request.Headers.TryAddWithoutValidation("If-Range", ifRange);
                using var headers = CancellationTokenSource.CreateLinkedTokenSource(m_Cancel.Token);
                headers.CancelAfter(IdleTimeout);
                using var response = await s_Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, headers.Token).ConfigureAwait(false);
                StatusCode = (int)response.StatusCode;
                var range = response.Content.Headers.ContentRange;
                RangeStart = range?.From;
                RangeTotal = range?.Length;
                m_HeadersRead = true;
                if (!response.IsSuccessStatusCode)
                {
                    Error = $"HTTP/1.1 {StatusCode} {response.ReasonPhrase}";
                    return;
                }
                await using var body = await response.Content.ReadAsStreamAsync(m_Cancel.Token).ConfigureAwait(false);
                var buffer = new byte[64 * 1024];
                while (true)
                {
                    using var idle = CancellationTokenSource.CreateLinkedTokenSource(m_Cancel.Token);
                    idle.CancelAfter(IdleTimeout);
                    int n = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    if (n <= 0) break;
                    m_Chunks.Enqueue(buffer.AsSpan(0, n).ToArray());
                }
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
            {
                Error = m_Cancel.IsCancellationRequested ? "Cancelled" : e is OperationCanceledException ? "Request timeout" : e.Message;
            }
            finally
            {
                m_HeadersRead = true;
            }
        }
    }
}
