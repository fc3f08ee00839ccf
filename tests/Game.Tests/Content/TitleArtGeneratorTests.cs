/*
 * Runs the Python script into a temporary folder and compares both pictures byte for byte with
 * those in the assets; python3 must be on the path.
 */
using System.Diagnostics;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>The loading screen's title art is made by its script: running it again gives the committed files.</summary>
public sealed class TitleArtGeneratorTests
{
    [Fact]
    public void The_title_art_script_reproduces_the_committed_pictures()
    {
        var assets = TestAssets.RepoAssets;
        var script = Path.Combine(assets, "..", "tools", "make_title_art.py");
        // A fresh name for each run keeps parallel or earlier runs from mixing their files.
        var output = Path.Combine(Path.GetTempPath(), "title-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = Process.Start(new ProcessStartInfo("python3") { ArgumentList = { script, output }, RedirectStandardError = true });
            Assert.NotNull(run);
            // Read before waiting for the exit, since a full error pipe would block the script for
            // ever.
            string errors = run.StandardError.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, errors);
            foreach (var name in new[] { "LoadingBackground.png", "TitleEmblem.png" })
                Assert.True(File.ReadAllBytes(Path.Combine(output, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(assets, "Art", name))),
                    name + " differs from what the script makes");
        }
        finally
        {
            if (Directory.Exists(output)) Directory.Delete(output, true);
        }
    }
}
