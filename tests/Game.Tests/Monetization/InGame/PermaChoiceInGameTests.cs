/*
 * Takes the permanent-bonus choice of a ship step from its start to the callback that ends it, in
 * a real BonusGame scene. StartPermaBonusChoice gets the step, the bonuses to leave out and the
 * callback; with two or more left PermaBonusView opens and blocks the player, with fewer the
 * callback runs at once. In the panel one card is free and a further one costs a video, and the
 * choice ends by the lose-it button or when the last card is taken. ChosenPermaBonuses, the values
 * in SaveManager and the callback count show what took effect.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.InGame;

/// <summary>The spaceship's permanent-bonus panel in the real game scene, answered with taps.</summary>
public sealed class PermaChoiceInGameTests
{
    /// <summary>
    /// Each of these three has its own SaveManager getter, which lets the tests see whether the
    /// bonus was really applied.
    /// </summary>
    private static readonly string[] s_Three = { "ChestValue", "EnemyReward", "ExtractorCapacity" };

    /// <summary>Every loaded permanent bonus except the named ones, as a ship step's exclusions.</summary>
    private static List<PermaBonusData> AllBut(BonusGame g, params string[] kept) =>
        g.Bonuses.PermaBonuses.Where(p => !kept.Contains(p.Name)).ToList();

    [Fact]
    public void Three_eligible_bonuses_block_the_player_on_shuffled_cards_the_free_one_and_a_video_one_apply_and_save_then_lose_it_releases()
    {
        using var g = new BonusGame();
        var save = SaveManager.Instance!;
        int callbacks = 0;
        // With sixteen bonuses loaded, keeping three means that AllBut hands over thirteen
        // exclusions.
        Assert.Equal(16, g.Bonuses.PermaBonuses.Count);

        g.Bonuses.StartPermaBonusChoice(2, AllBut(g, s_Three), () => callbacks++);
        g.Game.Step(30);

        var view = PermaBonusView.Instance!;
        Assert.True(view.IsVisible());
        Assert.True(g.Player.IsBlocked());
        Assert.Equal("飞船等级 2", view.TitleText);
        // The cards are shuffled, so both sides are sorted to compare the set alone; the next
        // check then ties the order on screen to the manager's own offer list.
        Assert.Equal(s_Three.Order(), view.Buttons.Select(b => b.Data!.Name).Order());
        Assert.Equal(g.Bonuses.OfferedPermaBonuses, view.Buttons.Select(b => b.Data!));
        Assert.False(view.IsLoseItButtonShown);

        // The free card.
        var first = view.Buttons[0];
        // The data is held in a local because the view drops its buttons on closing, and the names
        // are needed after that.
        var firstData = first.Data!;
        Finger.Tap(g.Game, first.TapButton!);
        Assert.Equal(new[] { firstData }, g.Bonuses.ChosenPermaBonuses);
        Assert.True(first.IsChecked);
        Assert.False(first.IsInteractable);
        var paid = view.Buttons[1];
        Assert.True(paid.IsRVIconShown);
        Assert.False(view.IsLoseItButtonShown);
        // The lose-it button follows the free choice with a delay: hidden right after the tap,
        // shown 2.1 seconds later.
        g.Seconds(2.1f);
        Assert.True(view.IsLoseItButtonShown);

        // A further card plays the panel's video, then applies.
        int videos = g.Game.Log.Messages.Count(m => m.Contains("[AdManager] ShowRV bank_mfz", StringComparison.Ordinal));
        var paidData = paid.Data!;
        Finger.Tap(g.Game, paid.TapButton!);
        Assert.True(g.Game.RunUntil(() => g.Bonuses.ChosenPermaBonuses.Count == 2, 600), "the video card never applied");
        Assert.Equal(videos + 1, g.Game.Log.Messages.Count(m => m.Contains("[AdManager] ShowRV bank_mfz", StringComparison.Ordinal)));
        Assert.Equal(paidData, g.Bonuses.ChosenPermaBonuses[1]);
        // One of the three cards is still untaken, so the choice stays open and the callback has
        // to wait for the lose-it button.
        Assert.Equal(0, callbacks);

        Finger.Tap(g.Game, view.LoseItButton!);
        g.Game.Step(30);
        Assert.False(view.IsVisible());
        Assert.False(g.Player.IsBlocked());
        Assert.Equal(1, callbacks);
        Assert.Empty(view.Buttons);
        var chosen = new[] { firstData.Name, paidData.Name };
        // The shuffle decides which two bonuses were taken, so each expected value depends on the
        // names. If ChestValue and EnemyReward were chosen, the three values are 1.25, 1 and 0; a
        // bonus not taken leaves its neutral 1 or 0.
        Assert.Equal(chosen.Contains("ChestValue") ? 1.25f : 1f, save.GetChestMultiplier(), 3);
        Assert.Equal(chosen.Contains("EnemyReward") ? 1 : 0, save.GetEnemyRewardOffset());
        Assert.Equal(chosen.Contains("ExtractorCapacity") ? 2 : 0, save.GetExtractorCapacityOffset());
    }

    [Fact]
    public void A_video_card_whose_video_answers_after_the_panel_was_left_gives_nothing()
    {
        using var g = new BonusGame();
        var save = SaveManager.Instance!;
        var java = StandIns.Java;
        int callbacks = 0;
        g.Bonuses.StartPermaBonusChoice(2, AllBut(g, s_Three), () => callbacks++);
        g.Game.Step(30);
        var view = PermaBonusView.Instance!;
        Finger.Tap(g.Game, view.Buttons[0].TapButton!);
        g.Seconds(2.1f);
        // The card is looked up by what has not been chosen yet, since the shuffle leaves no fixed
        // name at any position.
        var lateCard = view.Buttons.First(b => !g.Bonuses.ChosenPermaBonuses.Contains(b.Data!));
        var late = lateCard.Data!;
        // These are read after the free card, which may itself have changed one of them; only the
        // late card's effect must be missing.
        float chest = save.GetChestMultiplier();
        int enemy = save.GetEnemyRewardOffset(), capacity = save.GetExtractorCapacityOffset();

        java.AutoReply = false; // the SDK answers the video only after the panel was left
        Finger.Tap(g.Game, lateCard.TapButton!);
        // Tapping a video card applies nothing by itself, so the free bonus is still the only one
        // chosen.
        Assert.Single(g.Bonuses.ChosenPermaBonuses);
        Finger.Tap(g.Game, view.LoseItButton!);
        Assert.False(view.IsVisible());
        // With automatic replies off, the test posts the video's start and then its result under
        // the panel's own ad name, once the panel has closed.
        g.World.PostMessage("ADManager", "AdStart", "true#bank_mfz");
        g.World.PostMessage("ADManager", "VideoCallBack", "{\"adName\":\"bank_mfz\",\"adResult\":0,\"isPlayAgain\":1}");
        g.Game.Step(30);

        Assert.DoesNotContain(late, g.Bonuses.ChosenPermaBonuses);
        Assert.Equal((chest, enemy, capacity), (save.GetChestMultiplier(), save.GetEnemyRewardOffset(), save.GetExtractorCapacityOffset()));
        Assert.Equal(1, callbacks);
        Assert.False(view.IsVisible());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void With_fewer_than_two_eligible_bonuses_the_callback_runs_at_once_and_nothing_blocks(int eligible)
    {
        using var g = new BonusGame();
        int callbacks = 0;

        // Take(1) keeps only ChestValue, while Take(0) passes no names and so excludes all
        // sixteen.
        g.Bonuses.StartPermaBonusChoice(1, AllBut(g, s_Three.Take(eligible).ToArray()), () => callbacks++);

        // No frame has been stepped yet, so the callback must have run inside
        // StartPermaBonusChoice itself.
        Assert.Equal(1, callbacks);
        Assert.False(g.Player.IsBlocked());
        g.Game.Step(30);
        Assert.False(PermaBonusView.Instance!.IsVisible());
        Assert.False(g.Bonuses.IsChoosingPermaBonus);
        // The player still walks.
        var before = g.Player.Transform.Position;
        // The target lies 3 units away and 1 unit of movement is enough, so the check passes well
        // before arrival.
        Finger.WalkToward(g.Game, before + new System.Numerics.Vector3(3, 0, 0), () => (g.Player.Transform.Position - before).Length() > 1f, 120);
    }

    [Fact]
    public void Repairing_a_step_of_the_first_planets_ship_opens_the_choice_a_second_later_and_the_step_is_reached_when_it_closes()
    {
        using var g = new BonusGame();
        var ship = Game.Level.Instance!.GetComponentsInChildren<Revivable_NewSpaceship>(includeInactive: true).Single();
        var reached = new List<int>();
        // The listener is added before Init, so a step reported during set-up would be caught as
        // well and fail the empty check below.
        ship.onStepReached += i => reached.Add(i);
        ship.Init(true);
        var price = ship.GetStepNeeds(0)!;

        // Crediting the full m_RCount of the first need completes the step at index 0, which the
        // title and onStepReached both number 1.
        price.Credit(price.Needs[0].m_Data, price.Needs[0].m_RCount);
        // The panel is still closed after 0.9 seconds and open after 1.4, which brackets the delay
        // between repair and choice.
        g.Seconds(0.9f);
        Assert.False(PermaBonusView.Instance!.IsVisible());
        g.Seconds(0.5f);
        var view = PermaBonusView.Instance!;
        Assert.True(view.IsVisible());
        Assert.Equal("飞船等级 1", view.TitleText);
        Assert.Equal(3, view.Buttons.Count);
        Assert.True(g.Player.IsBlocked());
        // The step is held back while the choice is open; listeners hear of it only when the panel
        // closes.
        Assert.Empty(reached);

        // The second card is tapped first here, and the lose-it button still comes after the same
        // wait.
        Finger.Tap(g.Game, view.Buttons[1].TapButton!);
        g.Seconds(2.1f);
        Finger.Tap(g.Game, view.LoseItButton!);

        Assert.Equal(new[] { 1 }, reached);
        Assert.False(g.Player.IsBlocked());
    }

    [Fact]
    public void With_two_eligible_two_cards_show_and_taking_the_last_by_video_ends_the_choice_at_once()
    {
        using var g = new BonusGame();
        int callbacks = 0;
        g.Bonuses.StartPermaBonusChoice(3, AllBut(g, "ChestValue", "EnemyReward"), () => callbacks++);
        g.Game.Step(30);
        var view = PermaBonusView.Instance!;
        Assert.Equal(2, view.Buttons.Count);

        Finger.Tap(g.Game, view.Buttons[0].TapButton!);
        var last = view.Buttons[1];
        Finger.Tap(g.Game, last.TapButton!);
        // Nothing presses the lose-it button: taking the second of two cards leaves none to offer,
        // and that alone runs the callback.
        Assert.True(g.Game.RunUntil(() => callbacks == 1, 600), "the last card should end the choice");

        Assert.False(view.IsLoseItButtonShown);
        Assert.False(g.Player.IsBlocked());
        Assert.Equal(2, g.Bonuses.ChosenPermaBonuses.Count);
    }
}
