using Engine;
using Platform;

namespace Jx;

/// <summary>
/// A resumable file downloader: a HEAD for the size, then a ranged GET appended to the partial file frame by
/// frame. A reply that does not continue the file where it stops is never appended to it, and a part of a remote
/// file that has changed since (its ETag or date, kept beside the part) is thrown away rather than continued.
/// </summary>
public sealed class WebDownload : SingletonComponent<WebDownload>
{
    public sealed class Downloader
    {
        public string savePath = "";
        public string url = "";
        public long totalLength;
        public long downloadedLength;
        public float progress;
        public Action? callBack;
        public bool isDone;
        public bool isStop;

        /// <summary>Why the transfer ended without the whole file; empty while it runs or when done.</summary>
        public string error = "";
    }

    /// <summary>Every download ever started, in order; entries are never removed.</summary>
    public readonly List<Downloader> downList = new();

    public void Download(string? url, string? savePath, Action? callBack)
    {
        if (string.IsNullOrWhiteSpace(url) || string.IsNullOrWhiteSpace(savePath))
        {
            Log.Error("ERROR: 无效的地址：" + savePath + " from " + url);
            return;
        }
        if (GetDownloader(savePath) != null)
        {
            Log.Warning("WARN: 正在下载文件：" + savePath + " from " + url);
            return;
        }
        var d = new Downloader { url = url, savePath = savePath, callBack = callBack };
        StartSequence(Run(d));
        downList.Add(d);
    }

    public void Stop(string? savePath)
    {
        var d = GetDownloader(savePath);
        if (d != null) d.isStop = true;
    }

    public Downloader? GetDownloader(string? savePath) => downList.Find(d => d.savePath == savePath);

    private static void Fail(Downloader d, string why)
    {
        d.error = why;
        Log.Warning("WebDownload " + d.url + " -> " + d.savePath + ": " + why);
    }

    /// <summary>Where the validator of a partial file is kept.</summary>
    public static string ValidatorPath(string savePath) => savePath + ".validator";

    private static string? ReadValidator(string savePath)
    {
        try
        {
            var path = ValidatorPath(savePath);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteValidator(string savePath, string? validator)
    {
        try
        {
            var path = ValidatorPath(savePath);
            if (validator == null) File.Delete(path);
            else File.WriteAllText(path, validator);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("WebDownload " + savePath + ": " + e.Message);
        }
    }

    private IEnumerator<Wait> Run(Downloader d)
    {
        var head = HttpTransfer.Head(d.url);
        while (!head.IsDone && !d.isStop) yield return Wait.NextFrame;
        if (d.isStop) yield break;
        if (head.Error.Length > 0 || head.ContentLength is not { } total || total < 0)
        {
            Fail(d, head.Error.Length > 0 ? head.Error : "the reply names no Content-Length");
            yield break;
        }
        d.totalLength = total;

        FileStream file;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(d.savePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new FileStream(d.savePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(d, e.Message);
            yield break;
        }

        var get = default(HttpTransfer.RangeRequest);
        try
        {
            long onDisk = file.Length;
            if (onDisk > total)
            {
                // Longer than the remote file: not the same file, so start again rather than report it done.
                Log.Warning("WebDownload " + d.savePath + " is longer than the remote file; downloading it again");
                file.SetLength(0);
                onDisk = 0;
            }
            // A part is continued only while it belongs to the same version of the remote file.
            string? held = ReadValidator(d.savePath);
            if (onDisk > 0 && head.Validator != null && held != head.Validator)
            {
                Log.Warning("WebDownload " + d.savePath + ": the remote file changed since the part was saved; downloading it again");
                file.SetLength(0);
                onDisk = 0;
            }
            if (onDisk == 0 || held == null) WriteValidator(d.savePath, head.Validator);
            d.downloadedLength = onDisk;
            if (onDisk == total)
            {
                d.progress = 1f;
                Finish(d, file);
                yield break;
            }

            file.Seek(onDisk, SeekOrigin.Begin);
            get = HttpTransfer.GetRange(d.url, onDisk, total - 1, onDisk > 0 ? head.Validator : null);
            while (!get.HeadersRead && !d.isStop) yield return Wait.NextFrame;
            if (d.isStop || !Accept(d, get, file, ref onDisk)) yield break;

            while (true)
            {
                while (get.TryTake(out var chunk))
                {
                    if (onDisk + chunk.Length > total)
                    {
                        Fail(d, "the reply is longer than the file");
                        get.Cancel();
                        yield break;
                    }
                    file.Write(chunk);
                    onDisk += chunk.Length;
                }
                d.downloadedLength = onDisk;
                d.progress = total == 0 ? 1f : Math.Min(1f, (float)((double)onDisk / total));
                if (onDisk == total) d.progress = 1f;
                if (d.isStop || (get.IsDone && !get.TryPeekMore())) break;
                yield return Wait.NextFrame;
            }
            if (d.isStop) get.Cancel();
            else if (onDisk < total) Fail(d, get.Error.Length > 0 ? get.Error : "the reply ended early");
            if (onDisk < total) d.progress = Math.Min(d.progress, 0.9999f);
            Finish(d, file);
        }
        finally
        {
            get?.Cancel();
            file.Dispose();
        }
    }

    // Only a reply that continues the file where it stops is written; a full body (the server ignored the range)
    // replaces the partial file; anything else leaves it as it is.
    private static bool Accept(Downloader d, HttpTransfer.RangeRequest get, FileStream file, ref long onDisk)
    {
        if (get.StatusCode == 206)
        {
            if (get.RangeStart == onDisk && (get.RangeTotal == null || get.RangeTotal == d.totalLength)) return true;
            Fail(d, "the reply's range does not continue the file");
            get.Cancel();
            return false;
        }
        if (get.StatusCode == 200)
        {
            if (onDisk > 0) Log.Warning("WebDownload " + d.savePath + ": the server sent the whole file; starting again");
            file.SetLength(0);
            file.Seek(0, SeekOrigin.Begin);
            onDisk = 0;
            return true;
        }
        Fail(d, get.Error.Length > 0 ? get.Error : "HTTP " + get.StatusCode);
        get.Cancel();
        return false;
    }

    private static void Finish(Downloader d, FileStream file)
    {
        file.Flush();
        if (d.progress < 1f) return;
        WriteValidator(d.savePath, null);
        d.isDone = true;
        d.callBack?.Invoke();
    }
}
