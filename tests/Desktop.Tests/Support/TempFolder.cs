/*
 * Gives a test its own uniquely named directory under the system temp path, made on construction
 * and deleted with its contents on Dispose, so a using declaration bounds its life.
 */
namespace Desktop.Tests.Support;

public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "desktop-tests-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    public void Write(string relative, string text)
    {
        var full = File(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // A file still in use or refused access leaves the folder behind instead of failing the
        // test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
