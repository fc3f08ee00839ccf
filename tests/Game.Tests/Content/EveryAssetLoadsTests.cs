/*
 * Walk sorts the JSON files into kinds, and the test puts each through Check, which turns
 * exceptions and logged errors into lines of one shared list. Scenes get a game each; data assets
 * and templates share another one, with the data loaded before its scene starts. The list is
 * asserted only at the end, so one broken asset does not hide the next.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// Walks the assets folder: every data asset loads as the type it declares, every template builds and lives two
/// frames inside the game scene, every scene builds and runs two frames. All failures are listed at once.
/// </summary>
public sealed class EveryAssetLoadsTests
{
    private enum Kind { Data, Template, Scene }

    private static List<(string Path, Kind Kind)> Walk(string root)
    {
        var found = new List<(string, Kind)>();
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            // Asset paths have forward slashes and no extension: Scenes/Game.json becomes
            // Scenes/Game.
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/')[..^".json".Length];
            if (rel.StartsWith("StreamingAssets/", StringComparison.Ordinal)) continue; // read by the config loader, not the asset database
            if (rel.StartsWith("Scenes/", StringComparison.Ordinal)) { found.Add((rel, Kind.Scene)); continue; }
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A type at the root marks a data asset; a file without one is taken as a template.
            found.Add((rel, doc.RootElement.TryGetProperty("type", out _) ? Kind.Data : Kind.Template));
        }
        return found;
    }

    [Fact]
    public void Every_data_asset_template_and_scene_of_the_game_loads_and_runs_two_frames()
    {
        var assets = Walk(TestAssets.RepoAssets);
        // Without these three checks an empty or moved folder would pass with nothing tested.
        Assert.Contains(assets, a => a.Kind == Kind.Data);
        Assert.Contains(assets, a => a.Kind == Kind.Template);
        Assert.Contains(assets, a => a.Kind == Kind.Scene);
        var failures = new List<string>();

        void Check(string what, Action action, GameHarness game)
        {
            // Cleared first, so that logged errors are charged to this asset and not to the one
            // before.
            game.Log.Clear();
            try { action(); }
            catch (Exception e) { failures.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
            failures.AddRange(game.Log.UnexpectedErrors().Select(m => $"{what}: logged {m}"));
        }

        foreach (var (path, kind) in assets.Where(a => a.Kind == Kind.Scene))
        {
            using var game = new GameHarness();
            Check(path, () => { game.World.Scenes.LoadSceneNow(path["Scenes/".Length..]); game.Step(2); }, game);
        }

        using (var game = new GameHarness())
        {
            foreach (var (path, _) in assets.Where(a => a.Kind == Kind.Data))
                Check(path, () => game.World.Assets.Load<DataAsset>(path), game);

            game.StartInGameScene();
            game.Step(2);
            foreach (var (path, _) in assets.Where(a => a.Kind == Kind.Template))
            {
                Check(path, () =>
                {
                    var built = game.World.Instantiate(game.World.Assets.Load<Template>(path));
                    game.Step(2);
                    // Removed before the next template is built; the step after it is still inside
                    // Check, so errors during removal count too.
                    game.World.Destroy(built);
                    game.Step();
                }, game);
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} asset failure(s):\n" + string.Join("\n", failures));
    }
}
