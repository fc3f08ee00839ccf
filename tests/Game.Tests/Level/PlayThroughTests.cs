/*
 * Plays the game from an empty save up to the fourth planet, acting only through prices, buttons
 * and the clock. The single test walks a table of expected planets: it waits for the GAME phase,
 * checks the template, music and save, then hands over to PayUntilLaunch and lets the harness run
 * on to the planet map. The next round of the loop waits there until the following planet is in
 * play. The recorded phases are cleared before a planet is paid for, so each comparison sees one
 * ending alone.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Support;

namespace Game.Tests.Level;

/// <summary>From a fresh install, planet after planet through the game's own paths.</summary>
public sealed class PlayThroughTests
{
    /// <summary>
    /// Pays every price the player can reach now (the enabled ones), as the give transfer credits it, waits out
    /// the bubbles' real-time timers and taps their expand buttons, until the level ends: bubbles grow, buildings
    /// repair, workers are rescued, the ship's steps are bought and the player walks to the ship by itself.
    /// </summary>
    private static bool PayUntilLaunch(GameHarness game, int maxRounds)
    {
        // The round limit turns a planet that can't be finished into a false result, and so a
        // failed assertion, instead of an endless loop.
        for (int round = 0; round < maxRounds; round++)
        {
            // Three phases count as success because the frames stepped in one round can carry the
            // game past WAITING_TO_LAUNCH before this check runs again.
            if (FSMManager.Instance?.CurrentPhase is GamePhase.WAITING_TO_LAUNCH or GamePhase.LAUNCH or GamePhase.META_VIEW) return true;
            foreach (var price in game.World.FindObjectsOfType<NeedCurrency>())
            {
                if (!price.CanGiveCurrency()) continue;
                foreach (var need in price.Needs)
                    if (need.m_Data != null && need.GetRemCount() > 0) price.Credit(need.m_Data, need.GetRemCount());
            }
            // The jump covers timers that run on the clock, and the two frames after it let the
            // game notice that they have run out.
            game.Host.Clock.Advance(TimeSpan.FromHours(1));
            game.Step(2);
            // The ship's permanent choice: the free card, then no thanks.
            if (BonusManager.Instance is { IsChoosingPermaBonus: true } && PermaBonusView.Instance is { Buttons.Count: > 0 } perma)
            {
                perma.Buttons[0].TapButton!.Click();
                game.Step(130);
                if (BonusManager.Instance!.IsChoosingPermaBonus) perma.LoseItButton!.Click();
            }
            foreach (var timer in game.World.FindObjectsOfType<BubbleSpotTimer>())
                if (timer.InflateButton is { } button && button.GameObject.ActiveInHierarchy && button.Interactable) button.Click();
            game.Step(60);
        }
        return false;
    }

    /// <summary>
    /// Null stands for a missing source as well as a silent one; two objects named "Music" throw.
    /// </summary>
    private static string? Music(GameHarness game) =>
        game.World.FindObjectsOfType<AudioSource>(includeInactive: true).SingleOrDefault(a => a.GameObject.Name == "Music") is { IsPlaying: true } m
            ? m.Clip?.Name
            : null;

    private static bool SavedGameplayStarted(GameHarness game)
    {
        // A second store reads the file itself, so a flag that is set only in the running game's
        // memory doesn't pass.
        var disk = new SaveFileStore(game.Host.DataFolder);
        disk.CacheFile(SaveManager.c_PlayerFile);
        return disk.TryRead(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, out var started) && (bool)started;
    }

    [Fact]
    [Trait("Category", "Long")]
    public void Fresh_install_plays_the_three_planets_then_the_first_template_again_through_the_planet_map()
    {
        using var game = new GameHarness();
        var phases = new List<(GamePhase Old, GamePhase New)>();
        FSMManager.onGamePhaseChanged += (o, n) => phases.Add((o, n));
        game.StartFromFirstScene();

        (int Level, string Template, string Music)[] planets =
        {
            (1, "Level_1", "MainLoop_1"), (2, "Level_2", "MainLoop_2"), (3, "Level_3", "MainLoop_1"), (4, "Level_1", "MainLoop_2"),
        };
        // Templates repeat after three planets and music after two, so planet 4 pairs (4 - 1) % 3
        // = 0, "Level_1", with (4 - 1) % 2 = 1, "MainLoop_2".
        foreach (var (level, template, music) in planets)
        {
            Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 2400), $"planet {level} should be played");
            Assert.Equal(level, SaveManager.Instance!.GetLevel());
            Assert.Equal(template, GameManager.Instance!.GetCurrentLevel()?.GameObject.Name);
            Assert.Equal(music, Music(game));
            Assert.True(SavedGameplayStarted(game));
            Assert.True(ProgressionView.Instance!.IsVisible());
            // The fourth planet proves the repeat by being entered; it isn't played to its end.
            if (level == 4) break;

            phases.Clear();
            Assert.True(PayUntilLaunch(game, 300), $"planet {level}'s ship should be repaired");
            Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.META_VIEW, 1800), $"planet {level}'s ship should take off");
            Assert.Equal(new[] { GamePhase.WAITING_TO_LAUNCH, GamePhase.LAUNCH, GamePhase.META_VIEW }, phases.Select(p => p.New));
            Assert.True(MetaView.Instance!.IsVisible());
            // By now the save names the next planet, and the map shows eight beyond that number:
            // after planet 1 it holds 2 + 8 = 10.
            Assert.Equal(level + 1 + 8, GameManager.Instance!.MetaPlanets.Count);
            Assert.Null(GameManager.Instance.GetCurrentLevel());
        }
    }
}
