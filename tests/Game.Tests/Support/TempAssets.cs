namespace Game.Tests.Support;

/// <summary>A test's own assets folder under the temp folder: files written by the test, folders copied from the repository.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets(string label = "test")
    {
        Root = Path.Combine(Path.GetTempPath(), label + "-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string Full(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    public TempAssets Write(string relative, string text)
    {
        var path = Full(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Writes a JSON asset under its asset path (without ".json").</summary>
    public TempAssets WriteAsset(string path, string json) => Write(path + ".json", json);

    public TempAssets WriteBytes(string relative, byte[] bytes)
    {
        var path = Full(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public TempAssets Folder(string relative)
    {
        Directory.CreateDirectory(Full(relative));
        return this;
    }

    /// <summary>Copies folders or single files from the repository's assets to the same places here.</summary>
    public TempAssets CopyFromRepo(params string[] relatives) => CopyFromRepo((IEnumerable<string>)relatives);

    /// <summary>Copies folders or single files from the repository's assets to the same places here.</summary>
    public TempAssets CopyFromRepo(IEnumerable<string> relatives)
    {
        foreach (var relative in relatives)
        {
            var from = Path.Combine(TestAssets.RepoAssets, relative.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(from))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Full(relative))!);
                File.Copy(from, Full(relative), overwrite: true);
            }
            else TestAssets.CopyFolder(from, Full(relative));
        }
        return this;
    }

    /// <summary>Copies all of the repository's assets but the given top-level folders.</summary>
    public TempAssets CopyRepoExcept(params string[] topLevel)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(TestAssets.RepoAssets))
        {
            var name = Path.GetFileName(entry);
            if (!topLevel.Contains(name)) CopyFromRepo(name);
        }
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
