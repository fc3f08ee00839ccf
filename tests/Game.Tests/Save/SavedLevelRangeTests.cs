/*
 * Seeds the player file with an out-of-reach Level before the game starts, so the real load path
 * has to bring it into range. The theory then compares the level in play, the planet prefab that
 * was loaded and the logged warning. Last it steps one level on, where int.MaxValue plus one would
 * wrap round.
 */
using System.Globalization;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>A saved planet number outside what play can reach, from a damaged or edited file.</summary>
public sealed class SavedLevelRangeTests
{
    [Theory]
    [InlineData(0, 1, "Level_1")]
    [InlineData(-3, 1, "Level_1")]
    [InlineData(int.MinValue, 1, "Level_1")]
    [InlineData(int.MaxValue, SaveManager.c_MaxLevel, "Level_3")]
    public void A_level_out_of_range_plays_a_real_planet_and_advancing_never_overflows(int saved, int played, string template)
    {
        string file = "{\"GameplayStarted\":{\"type\":\"bool\",\"value\":true},\"Level\":{\"type\":\"int\",\"value\":"
            + saved.ToString(CultureInfo.InvariantCulture) + "}}";
        using var game = new GameHarness(prepareDataFolder: folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "Save"));
            File.WriteAllText(Path.Combine(folder, SaveManager.c_PlayerFile), file);
        });
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "the game should reach GAME");

        var save = SaveManager.Instance!;
        Assert.Equal(played, save.GetLevel());
        Assert.Equal(template, GameManager.Instance!.GetLevelData()!.LevelPrefab!.Name);
        // Single asks for exactly one such warning, so a correction logged again on each read
        // would fail.
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Level'", StringComparison.Ordinal));

        save.GoToNextLevel();
        Assert.InRange(save.GetLevel(), played, SaveManager.c_MaxLevel);
        // A played 1 must become 2, while for c_MaxLevel the range above already pins the result
        // to c_MaxLevel itself.
        Assert.True(played == SaveManager.c_MaxLevel || save.GetLevel() == played + 1);
    }
}
