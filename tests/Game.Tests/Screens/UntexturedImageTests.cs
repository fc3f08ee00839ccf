/*
 * Plays the game scene to the GAME phase, then gathers the Image components under the listed
 * screens that have no sprite but a light, visible colour, and fails with their paths if there are
 * any.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The HUD and the map screens draw every light picture from a sprite: none is a plain white block.</summary>
public sealed class UntexturedImageTests
{
    private static readonly string[] s_Screens =
    {
        "UI/ProgressionView", "UI/MapView", "UI/MetaView", "UI/TutorialJoystickView", "UI/OxygenView", "UI/SettingsView/SettingsButton",
    };

    [Fact]
    public void No_light_image_of_the_hud_and_the_map_screens_lacks_its_picture()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        // The smallest colour channel must reach 0.65, so a light grey of 0.7 counts while a
        // yellow with blue at 0.5 does not; alpha under 0.3 is ignored. Inactive images are
        // included.
        var plain = game.World.FindObjectsOfType<Image>(includeInactive: true)
            .Where(i => i.Sprite == null && i.Color.A >= 0.3f && MathF.Min(i.Color.R, MathF.Min(i.Color.G, i.Color.B)) >= 0.65f)
            .Select(i => Path(i.Transform))
            .Where(p => s_Screens.Any(root => p == root || p.StartsWith(root + "/", StringComparison.Ordinal)))
            .ToList();
        // If the paths did not match the listed roots, the list would be empty for the wrong
        // reason; this proves that one root matches.
        Assert.Contains(game.World.FindObjectsOfType<Image>(includeInactive: true), i => Path(i.Transform).StartsWith("UI/ProgressionView/", StringComparison.Ordinal));
        Assert.True(plain.Count == 0, "light images without a picture: " + string.Join(", ", plain));
    }

    /// <summary>
    /// Climbs to the root by recursion and joins the names downwards, giving paths such as
    /// UI/MapView.
    /// </summary>
    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
