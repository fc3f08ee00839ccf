using Engine;

namespace Game.Tests.Support;

/// <summary>The repository's assets, and copying parts of them into a test's own assets folder.</summary>
public static class TestAssets
{
    public static string RepoAssets { get; } = AssetDatabase.FindAssetsFolder();

    /// <summary>The player's template and every folder it names, so a scene with the real astronaut loads.</summary>
    public static IReadOnlyList<string> PlayerFolders { get; } = new[]
        { "Templates/Player", "Templates/Enemies", "Templates/Currencies", "Templates/Decoration", "Templates/Tools", "Currencies", "Icons" };

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
