/*
 * Loads a scene that has no file through a headless host and checks that the operation ends as
 * failed, logs the scene name and leaves an existing object alive.
 */
using Engine;

namespace Engine.Tests.Scenes;

public sealed class MissingSceneTests
{
    [Fact]
    public void A_background_load_of_a_missing_scene_finishes_as_failed_and_keeps_the_current_scene()
    {
        var assets = Path.Combine(Path.GetTempPath(), "missing-scene-" + Guid.NewGuid().ToString("N"));
        // The Scenes folder exists but stays empty, so the scene file is the one thing missing.
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { AssetsFolder = assets });
            var keep = new GameObject("Keep");
            var op = host.World.Scenes.LoadSceneAsync("Nowhere");
            Assert.True(host.RunUntil(() => op.IsDone, 5));
            Assert.True(op.Failed);
            Assert.True(keep.IsAlive());
            Assert.True(host.LogContains("[SceneManager] Cannot load scene Nowhere"));
        }
        finally { Directory.Delete(assets, true); }
    }
}
