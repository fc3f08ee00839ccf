/*
 * Tests how bubble spots are bought, timed, inflated and saved. Each test describes its spots,
 * places them in a SpotWorld, pays for levels, and moves frames or the clock to see the circle,
 * prices and saved values. On the first planet a payment starts a wait, and the level is gained by
 * pressing the timer's button; elsewhere, or with the remote setting off, paying inflates at once.
 * Saved levels are counts, while the indices given to Pay and Price start at 0. After a Restart
 * the spot has to be fetched again. Some tests also cover currency spots, which a bubble's circle
 * keeps from generating.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Worlds.BubbleSpots;

/// <summary>A bubble spot's levels, prices, circle and saved state, on a level of test spots.</summary>
public sealed class BubbleSpotTests
{
    /// <summary>
    /// Switches the wait off on the first planet, so tests using it see a payment take effect
    /// immediately.
    /// </summary>
    private static readonly Dictionary<string, object> s_NoTimer = new() { ["B_OFFLINE_TIMER_BUBBLES_P1"] = false };

    /// <summary>The starting bubble: inflated at start, radius 8 at the origin, a second level of radius 12 around (2, 0, 0).</summary>
    private static TestBubbleSpot Home(float minutes = 30f, int levels = 2) => new("Home", Vector3.Zero,
        new[] { new TestBubbleLevel(8f), new TestBubbleLevel(12f, new Vector3(2, 0, 0), minutes), new TestBubbleLevel(15f, new Vector3(3, 0, 0)) }
            .Take(levels).ToArray(), InflatedAtStart: true);

    [Fact]
    public void Inflated_at_start_on_a_fresh_install_saves_its_first_level_and_builds_that_circle_without_a_growth()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home()).PlaceLevel();
        var spot = world.Spot("Home");
        var inflations = new List<int>();
        spot.onInflate += inflations.Add;

        // The save holds the number of levels gained and GetInflateLevel the index of the current
        // one, so one saved level goes with index 0.
        Assert.Equal(1, world.SavedLevels("Home"));
        Assert.True(spot.IsInflated());
        Assert.Equal(0, spot.GetInflateLevel());
        var circle = spot.CircleInstance!;
        Assert.Equal("Circle_Home", circle.Name);
        Assert.Equal(8f, circle.Radius);
        Assert.Equal(Vector3.Zero, circle.Position);
        Assert.False(circle.IsPassive());
        Assert.Contains(circle, world.Circles.Circles);
        Assert.False(spot.Transform.Find("Normal")!.GameObject.ActiveSelf);
        Assert.True(spot.Transform.Find("Touched")!.GameObject.ActiveSelf);
        // The next level's price opens at once; the first one was never for sale.
        Assert.True(world.Price("Home", 1).IsEnabled());
        Assert.False(world.Price("Home", 0).IsEnabled());
        Assert.Same(world.Price("Home", 1), spot.GetNeedCurrency());
        // One of the spot's two levels is done.
        Assert.Equal(0.5f, world.Level!.GetProgression());

        // Five seconds are enough for a growth and for the reports that follow it, so the empty
        // results below mean that none was started.
        world.Step(300);
        Assert.Empty(inflations);
        Assert.Equal(8f, circle.Radius);
        Assert.False(world.LogContains("SetPendingIAPPopUp"));
        Assert.False(world.LogContains("Send checkpoint event"));
        Assert.Equal(0, RateManager.Instance!.CustomEventCount);
        // The first planet waits for the timer: its widget is made at start, hidden.
        Assert.False(spot.TimerUI!.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spot_saved_with_two_levels_comes_up_at_the_second_with_the_third_price_open_when_its_gate_allows(bool gated)
    {
        // Copies the shared dictionary before adding the gate setting, so the other tests keep
        // their settings unchanged.
        var remote = new Dictionary<string, object>(s_NoTimer) { ["B_LINEAR_PROGRESSION_ON_OFF"] = gated };
        using var world = new SpotWorld(remote);
        // The level count must be in the save before PlaceLevel, because the spot takes its
        // starting level from it.
        world.Save.SaveToLevelCache("BubbleSpot_Ring", 2);
        world.AddSpot(Home(levels: 1)).AddSpot(new TestBubbleSpot("Ring", new Vector3(4, 0, 0),
            new[] { new TestBubbleLevel(5f), new TestBubbleLevel(7f, new Vector3(9, 0, 0)), new TestBubbleLevel(9f, new Vector3(11, 0, 0)) },
            GatedLevels: new[] { 2 }));
        world.PlaceLevel();
        var spot = world.Spot("Ring");

        Assert.True(spot.IsInflated());
        Assert.Equal(1, spot.GetInflateLevel());
        // The step equals the saved count and is one more than the current level's index, so it
        // also points at the next price.
        Assert.Equal(2, spot.m_Step);
        Assert.Equal(7f, spot.CircleInstance!.Radius);
        Assert.Equal(new Vector3(9, 0, 0), spot.CircleInstance.Position);
        Assert.True(spot.Transform.Find("Touched")!.GameObject.ActiveSelf);
        Assert.False(spot.Transform.Find("Normal")!.GameObject.ActiveSelf);
        Assert.False(world.Price("Ring", 0).IsEnabled());
        Assert.False(world.Price("Ring", 1).IsEnabled());
        Assert.Equal(!gated, world.Price("Ring", 2).IsEnabled());
        // Home counts one step of one, Ring two of three.
        Assert.Equal(3f / 4f, world.Level!.GetProgression());

        // A callback is held only while the gate keeps the price closed. Calling it stands for the
        // mission step starting; with gating off the price is open and there is nothing to call.
        var gate = spot.GetComponent<GoalUnlockCondition>()!;
        if (gated)
        {
            // The mission step that gates the third level starts: its price opens.
            Assert.NotNull(gate.m_UnlockCallback);
            gate.m_UnlockCallback!();
            Assert.True(world.Price("Ring", 2).IsEnabled());
        }
        else
        {
            Assert.Null(gate.m_UnlockCallback);
        }
        world.Pay("Ring", 2);
        Assert.Equal(3, world.SavedLevels("Ring"));
    }

    [Fact]
    public void At_level_start_a_covered_spot_opens_its_first_price_and_an_uncovered_one_stays_closed()
    {
        using var world = new SpotWorld(s_NoTimer);
        var one = new[] { new TestBubbleLevel(5f) };
        world.AddSpot(Home(levels: 1))
            .AddSpot(new TestBubbleSpot("Near", new Vector3(6, 0, 0), one))
            .AddSpot(new TestBubbleSpot("Far", new Vector3(30, 0, 0), one))
            .AddProp("Inside", new Vector3(5, 0, 5))
            .AddProp("Outside", new Vector3(9, 0, 0));
        world.PlaceLevel();

        // Home's circle has radius 8. Near lies 6 away and is covered, Far lies 30 away and is
        // not. The same rule decides the props: (5, 0, 5) is about 7.07 away, (9, 0, 0) is 9.
        Assert.True(world.Spot("Near").IsRevived());
        Assert.True(world.Price("Near", 0).IsEnabled());
        Assert.True(world.Price("Near", 0).GameObject.ActiveSelf);
        Assert.Same(world.Price("Near", 0), world.Spot("Near").GetNeedCurrency());
        Assert.True(world.Spot("Near").Transform.Find("Normal")!.GameObject.ActiveSelf);
        Assert.False(world.Spot("Near").Transform.Find("Touched")!.GameObject.ActiveSelf);

        Assert.False(world.Spot("Far").IsRevived());
        Assert.False(world.Price("Far", 0).IsEnabled());
        Assert.Null(world.Spot("Far").CircleInstance);
        Assert.Equal(0, world.SavedLevels("Far"));

        Assert.True(world.Prop("Inside").IsRevived());
        Assert.False(world.Prop("Outside").IsRevived());
        // Every spot registers with the level and the bonus manager, in creation order.
        Assert.Equal(new[] { "Home", "Near", "Far" }, BonusManager.Instance!.m_BubbleSpots!.Select(s => s.Name));
        // Far would be the closer spot, 10 away against 14, but it is not revived, so the answer
        // is Near.
        Assert.Equal(new Vector3(6, 0, 0), world.Level!.GetNeareastRevivedBubblePosition(new Vector3(20, 0, 0)));
    }

    [Fact]
    public void Without_the_timer_paying_a_level_grows_the_circle_to_its_centre_and_revives_what_it_reaches()
    {
        using var world = new SpotWorld();
        // The first planet's wait does not apply here, so no timer widget is made and paying goes
        // straight to the growth.
        world.GoToPlanet(3);
        world.AddSpot(Home(levels: 1))
            .AddSpot(new TestBubbleSpot("East", new Vector3(5, 0, 0),
                new[] { new TestBubbleLevel(6f, new Vector3(14, 0, 0)), new TestBubbleLevel(9f, new Vector3(16, 0, 0)) }))
            .AddProp("Beyond", new Vector3(18, 0, 0))
            .AddProp("Further", new Vector3(23, 0, 0));
        world.PlaceLevel();
        world.Step();
        var spot = world.Spot("East");
        Assert.Null(spot.TimerUI);
        var inflations = new List<int>();
        spot.onInflate += inflations.Add;

        world.Pay("East", 0);
        // The event is raised during the payment and carries the level's index, well before the
        // circle has grown.
        Assert.Equal(new[] { 0 }, inflations);
        Assert.Equal(1, world.SavedLevels("East"));
        Assert.Contains(world.Host.LogSink.Messages, m => m.StartsWith("[Tracking] Send checkpoint event Checkpoint:Level_", StringComparison.Ordinal) && m.EndsWith(":East_0", StringComparison.Ordinal));
        Assert.False(world.Price("East", 0).GameObject.ActiveSelf);
        Assert.True(world.Price("East", 1).IsEnabled());
        Assert.True(world.Spot("East").Transform.Find("Touched")!.GameObject.ActiveSelf);
        var circle = spot.CircleInstance!;
        Assert.Equal("Circle_East", circle.Name);

        // A second before the growth begins, then a second of growth along the curve.
        world.Step(55);
        // At 55 frames the circle exists but has not begun to grow. At 90 frames it is about half
        // a second into the growth, so radius and centre must both lie between their start and end
        // values.
        Assert.Equal(0f, circle.Radius);
        world.Step(35);
        Assert.InRange(circle.Radius, 0.5f, 5.5f);
        Assert.InRange(circle.Transform.Position.X, 5.5f, 13.5f);
        // Beyond is 4 from the new centre and inside radius 6. Further is 9 away and has to wait
        // for the second level, whose centre at 16 with radius 9 brings it within reach.
        Assert.True(world.RunUntil(() => circle.Radius == 6f && world.Prop("Beyond").IsRevived(), 60));
        Assert.Equal(new Vector3(14, 0, 0), circle.Position);
        Assert.False(world.Prop("Further").IsRevived());
        // Two seconds after the growth the shop is asked for its pop-up and the rating counts one event.
        Assert.True(world.RunUntil(() => world.LogContains("SetPendingIAPPopUp UnlockBubble"), 150));
        Assert.Equal(1, RateManager.Instance!.CustomEventCount);

        world.Pay("East", 1);
        Assert.Equal(new[] { 0, 1 }, inflations);
        Assert.Equal(2, world.SavedLevels("East"));
        // The last level is gained, so no price is left to ask for even while the circle is still
        // growing.
        Assert.Null(spot.GetNeedCurrency());
        Assert.True(world.RunUntil(() => circle.Radius == 9f, 150));
        Assert.Equal(new Vector3(16, 0, 0), circle.Position);
        // The revival may come a few frames after the radius reaches its end, so it gets a short
        // wait of its own.
        Assert.True(world.RunUntil(() => world.Prop("Further").IsRevived(), 10));
        Assert.True(world.RunUntil(() => world.LogContains("SetPendingIAPPopUp ExpendBubble"), 150));
    }

    [Fact]
    public void On_the_first_planet_a_paid_level_waits_its_minutes_even_while_the_game_is_closed()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home(minutes: 30f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        var inflations = new List<int>();
        spot.onInflate += inflations.Add;
        // Read just before paying with no step in between, so the saved time can be compared
        // exactly.
        var paidAt = world.World.Clock.GetLocalNow().DateTime;

        world.Pay("Home", 1);
        Assert.Equal(paidAt, world.SavedTime("Home"));
        // Paying only marks the level as pending. The saved count and the circle stay as they were
        // until the expand button is pressed.
        Assert.True(spot.m_IsInflatePending);
        Assert.True(spot.TimerUI!.IsShown);
        Assert.False(spot.TimerUI.CanBeInflated);
        Assert.Equal("00:30:00", spot.TimerUI.TimerText);
        Assert.False(world.Price("Home", 1).IsEnabled());

        // The countdown shows whole seconds left, the second under way not counted.
        world.Host.Clock.Advance(TimeSpan.FromMinutes(10));
        world.Step();
        // Ten minutes and one frame have gone, which leaves a little under 20 minutes; cutting off
        // the fraction gives 19:59.
        Assert.Equal("00:19:59", spot.TimerUI.TimerText);
        Assert.Empty(inflations);
        Assert.Equal(1, world.SavedLevels("Home"));
        Assert.Equal(8f, spot.CircleInstance!.Radius);

        // Forty minutes closed: the expand button is there as soon as the game is back.
        world.Restart(TimeSpan.FromMinutes(40));
        world.Step(2);
        spot = world.Spot("Home");
        Assert.True(spot.TimerUI!.IsShown);
        Assert.True(spot.TimerUI.CanBeInflated);
        Assert.Equal(8f, spot.CircleInstance!.Radius);

        spot.TimerUI.InflateButton!.Click();
        // The press hides the timer and saves the level immediately; the circle catches up over
        // the following frames.
        Assert.False(spot.TimerUI.IsShown);
        Assert.Equal(2, world.SavedLevels("Home"));
        Assert.True(world.RunUntil(() => spot.CircleInstance.Radius == 12f, 200));
        Assert.Equal(new Vector3(2, 0, 0), spot.CircleInstance.Position);
    }

    [Fact]
    public void A_video_of_six_hours_ends_a_two_hour_wait_and_says_it_opens_the_bubble_at_once()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home(minutes: 120f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        var paidAt = world.World.Clock.GetLocalNow().DateTime;
        world.Pay("Home", 1);
        Assert.Equal("02:00:00", spot.TimerUI!.TimerText);
        // The six hours of a video exceed the two-hour wait, so the text promises the unlock
        // itself and not a number of hours.
        Assert.Equal("立刻解锁泡泡", spot.TimerUI.ReductionText);

        // The button in video mode asks for the video; the ad manager answers on a later frame.
        spot.TimerUI.InflateButton!.Click();
        Assert.True(world.RunUntil(() => spot.TimerUI.CanBeInflated, 10));
        // The reward is kept by moving the saved payment time back six hours. The two-hour wait
        // then counts as over, and it survives a restart like any other payment time.
        Assert.Equal(paidAt - TimeSpan.FromHours(6), world.SavedTime("Home"));
        // The video ends the wait but does not inflate; the level is gained only when the button
        // is pressed again.
        Assert.Equal(1, world.SavedLevels("Home"));
    }

    [Fact]
    public void A_wait_longer_than_the_video_says_by_how_many_hours_it_shortens()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home(minutes: 7 * 60f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        world.Pay("Home", 1);
        Assert.Equal("07:00:00", spot.TimerUI!.TimerText);
        // Seven hours are more than one video takes off, so the text names the reduction.
        Assert.Equal("减少时间6小时", spot.TimerUI.ReductionText);
    }

    [Fact]
    public void The_needs_asked_for_follow_the_levels_and_end_with_the_last()
    {
        using var world = new SpotWorld(s_NoTimer);
        world.AddSpot(Home(levels: 1))
            .AddSpot(new TestBubbleSpot("Solo", new Vector3(3, 0, 0), new[] { new TestBubbleLevel(4f) }))
            .AddSpot(new TestBubbleSpot("Pair", new Vector3(-3, 0, 0), new[] { new TestBubbleLevel(4f), new TestBubbleLevel(5f) }))
            .AddSpot(new TestBubbleSpot("Unpriced", new Vector3(0, 0, 3), new[] { new TestBubbleLevel(4f, Wood: null), new TestBubbleLevel(5f) }));
        world.PlaceLevel();
        var solo = world.Spot("Solo");
        var pair = world.Spot("Pair");

        // A one-level spot offers its price but has no next needs, before and after.
        Assert.Same(world.Price("Solo", 0), solo.GetNeedCurrency());
        Assert.Null(solo.GetNextNeeds());
        world.Pay("Solo", 0);
        Assert.Null(solo.GetNeedCurrency());
        Assert.Null(solo.GetNextNeeds());

        // Unlike the one-level spot, a spot with a further level reports the needs of its open
        // price here, and moves on to the next price after each payment.
        Assert.Same(world.Price("Pair", 0).Needs, pair.GetNextNeeds());
        world.Pay("Pair", 0);
        Assert.Same(world.Price("Pair", 1), pair.GetNeedCurrency());
        Assert.Same(world.Price("Pair", 1).Needs, pair.GetNextNeeds());
        world.Pay("Pair", 1);
        Assert.Null(pair.GetNeedCurrency());
        Assert.Null(pair.GetNextNeeds());

        // A level without a price asks for nothing.
        Assert.Null(world.Spot("Unpriced").GetNeedCurrency());
        Assert.Null(world.Spot("Unpriced").GetNextNeeds());
        // The one-level home spot is complete from the start.
        Assert.Null(world.Spot("Home").GetNeedCurrency());
    }

    // ---------- faults the timer must not have ----------

    [Fact]
    public void A_clock_set_back_never_makes_the_wait_longer_than_the_level_asks()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home(minutes: 30f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        world.Pay("Home", 1);
        // The elapsed time is now negative, about minus five hours. Taken as it is, it would leave
        // some five and a half hours to wait, so the remainder is capped at the level's 30
        // minutes.
        world.Host.Clock.Advance(TimeSpan.FromHours(-5));
        world.Step();
        Assert.Equal("00:30:00", spot.TimerUI!.TimerText);
        Assert.Equal(TimeSpan.FromMinutes(30), spot.GetRemainingTime());
    }

    [Fact]
    public void A_wait_paid_while_the_clock_ran_years_ahead_ends_within_its_minutes_once_the_clock_is_right()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home(minutes: 30f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        world.Host.Clock.Advance(TimeSpan.FromDays(3652));
        world.Pay("Home", 1);
        world.Step();
        world.Host.Clock.Advance(TimeSpan.FromDays(-3652));
        world.Step();
        // The payment time lies about ten years ahead of the corrected clock, and the cap alone
        // gives 30 minutes.
        Assert.Equal(TimeSpan.FromMinutes(30), spot.GetRemainingTime());
        // A cap on its own would keep reading 30 minutes for those ten years. The wait ends 31
        // minutes later only if it is counted from the corrected clock.
        world.Host.Clock.Advance(TimeSpan.FromMinutes(31));
        world.Step();
        Assert.True(spot.CanBeInflated(), "the wait should be over half an hour after the clock is right");
    }

    [Fact]
    public void A_currency_spot_under_a_bubble_stays_empty_and_one_out_in_the_fog_lays_its_ring()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home()).PlaceLevel();
        var folder = world.World.Assets.FullPath("Templates/Tests");
        // The templates are written into the asset folder first, since Load finds them there by
        // their path without the extension.
        System.IO.Directory.CreateDirectory(folder);
        CurrencySpot MakeSpot(string name, float x)
        {
            // Invariant formatting writes x with a decimal point under any culture, which JSON
            // requires. With the doubled dollar sign, double braces are values and single braces
            // are plain JSON.
            System.IO.File.WriteAllText(System.IO.Path.Combine(folder, name + ".json"), FormattableString.Invariant($$"""
                { "name": "{{name}}", "position": [{{x}}, 0, 0], "components": [ { "type": "CurrencySpot", "m_CurrencyData": { "asset": "Currencies/Wood" }, "m_Count": 3 } ] }
                """));
            return world.World.Instantiate(world.World.Assets.Load<Template>("Templates/Tests/" + name)).GetComponent<CurrencySpot>()!;
        }
        // At x = 2 the spot is inside Home's circle of radius 8; at x = 40 it is far outside.
        var covered = MakeSpot("Covered", 2f);
        var open = MakeSpot("Open", 40f);
        world.Step(2);
        Assert.Equal(CurrencySpot.State.NOTHING, covered.CurrentState);
        Assert.Equal(CurrencySpot.State.GENERATED, open.CurrentState);
    }

    [Fact]
    public void A_currency_spot_that_a_bubble_reaches_while_it_waits_brings_no_asteroid()
    {
        using var world = new SpotWorld();
        // No minutes to wait, so the second level can be inflated right after it is paid.
        world.AddSpot(Home(minutes: 0f)).PlaceLevel();
        var folder = world.World.Assets.FullPath("Templates/Tests");
        System.IO.Directory.CreateDirectory(folder);
        // The three files refer to each other: the spot names the currency, and the currency names
        // the unit's template. All must exist before the spot is loaded.
        System.IO.File.WriteAllText(System.IO.Path.Combine(folder, "Stone.json"), """
            { "name": "Stone", "components": [ { "type": "Currency", "m_CurrencyData": { "asset": "Currencies/Stone" } } ] }
            """);
        System.IO.File.WriteAllText(world.World.Assets.FullPath("Currencies/Stone.json"), """
            { "type": "CurrencyData", "m_SaveKey": "Stone", "m_Prefab": { "asset": "Templates/Tests/Stone" } }
            """);
        // Outside the first circle (8 around the origin), inside the second (12 around x = 2).
        System.IO.File.WriteAllText(System.IO.Path.Combine(folder, "Spot.json"), """
            { "name": "Spot", "position": [11, 0, 0], "components": [ { "type": "CurrencySpot", "m_CurrencyData": { "asset": "Currencies/Stone" },
              "m_Count": 3, "m_WaitingDuration": 4, "m_RadiusRange": [0.2, 0.4] } ] }
            """);
        var spot = world.World.Instantiate(world.World.Assets.Load<Template>("Templates/Tests/Spot")).GetComponent<CurrencySpot>()!;
        world.Step(2);
        Assert.Equal(CurrencySpot.State.GENERATED, spot.CurrentState);
        foreach (var unit in spot.Currencies.Take(2)) unit.Collect(); // all but one, as a player takes them
        // Taking two of the three units is enough to start the wait for a new ring.
        Assert.Equal(CurrencySpot.State.WAITING, spot.CurrentState);

        world.Pay("Home", 1);
        world.Spot("Home").OnInflateButton(true);
        // Six seconds outlast both the growth and the spot's four-second wait, so a new ring would
        // have been due by now.
        world.Host.StepSeconds(6);

        Assert.Equal(CurrencySpot.State.NOTHING, spot.CurrentState);
        // Inactive units are counted too, so the total covers the two collected ones. A fourth
        // would mean that new units had been made.
        Assert.Equal(3, spot.GameObject.GetComponentsInChildren<Currency>(true).Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void A_paid_level_without_a_wait_shows_its_expand_button_in_plain_view_at_once()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home(minutes: 0f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        world.Pay("Home", 1);
        world.Step();

        var timer = spot.TimerUI!;
        Assert.True(timer.IsShown);
        Assert.True(timer.CanBeInflated);
        var button = timer.InflateButton!;
        // Full size, interactable and active with its parents: the face must be usable at once,
        // not left in some hidden or shrunken state.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.True(button.Interactable);
        var face = button.Transform.Find("Expend")!.GameObject;
        Assert.True(face.ActiveInHierarchy);
        Assert.Equal("解锁泡泡", face.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);

        button.Click();
        Assert.True(world.RunUntil(() => spot.CircleInstance!.Radius == 12f, 200));
    }

    [Fact]
    public void A_wait_of_a_day_or_more_shows_its_total_hours_and_still_offers_the_video()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home(minutes: 25 * 60f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        world.Pay("Home", 1);
        // The hours are the total, so 25 hours read 25; the hour part of a day-based time would
        // show 01.
        Assert.Equal("25:00:00", spot.TimerUI!.TimerText);
        Assert.Equal("减少时间6小时", spot.TimerUI.ReductionText);
    }

    [Fact]
    public void A_daylight_saving_change_during_the_wait_shifts_nothing()
    {
        // Clocks go forward an hour at 02:00 local on 29 March.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test Summer", TimeSpan.Zero, "Test Summer", "Test Winter", "Test Summer",
            new[] { TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 29),
                TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25)) });
        // Starts half an hour before the change, so the two-hour wait runs across it.
        using var world = new SpotWorld(clockStart: new DateTimeOffset(2026, 3, 29, 1, 30, 0, TimeSpan.Zero), zone: zone);
        world.AddSpot(Home(minutes: 120f)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        world.Pay("Home", 1);

        // One real hour takes the local clock from 01:30 to 03:30. Subtracting local times would
        // give two hours and end the wait, while the true remainder is an hour, less the frames
        // stepped.
        world.Restart(TimeSpan.FromHours(1)); // the local clock now reads two hours later
        world.Step(2);
        spot = world.Spot("Home");
        Assert.False(spot.TimerUI!.CanBeInflated);
        Assert.Equal("00:59:59", spot.TimerUI.TimerText);
    }

    [Fact]
    public void Pressing_expand_again_after_the_growth_does_not_skip_the_next_price()
    {
        using var world = new SpotWorld();
        // Three levels, so a price follows the second one and a wrongly repeated press would have
        // something to skip.
        world.AddSpot(Home(minutes: 0f, levels: 3)).PlaceLevel();
        world.Step();
        var spot = world.Spot("Home");
        world.Pay("Home", 1);
        world.Step();
        Assert.True(spot.TimerUI!.CanBeInflated);

        spot.OnInflateButton(true);
        // The second press finds nothing pending and must change nothing. If it counted, the spot
        // would reach index 2 with three levels saved and the unpaid price passed over.
        spot.OnInflateButton(true);
        Assert.Equal(1, spot.GetInflateLevel());
        Assert.Equal(2, world.SavedLevels("Home"));
        Assert.True(world.Price("Home", 2).IsEnabled());
        Assert.False(world.Price("Home", 2).IsValidated());
    }

    [Fact]
    public void A_video_reward_on_a_wait_that_never_started_leaves_it_over()
    {
        using var world = new SpotWorld();
        world.AddSpot(Home()).PlaceLevel();
        var spot = world.Spot("Home");
        // No payment time saved: it reads as the earliest date, which cannot move six hours earlier.
        spot.OnRewardGranted();
        Assert.Equal(DateTime.MinValue, world.SavedTime("Home"));
    }

    [Fact]
    public void A_level_paid_while_the_timer_was_on_grows_at_the_next_start_when_the_timer_is_off()
    {
        // Both worlds use this folder as their install. It is declared first, so it is disposed
        // last, after the second world has let go of it.
        using var data = new TempFolder("spot-install");
        using (var first = new SpotWorld(dataFolder: data.Path))
        {
            first.AddSpot(Home(minutes: 30f)).PlaceLevel();
            first.Step();
            first.Pay("Home", 1);
            first.Step();
            Assert.Equal(1, first.SavedLevels("Home"));
            // Writes the cached save to the folder before this world is disposed; the second world
            // learns of the payment from there.
            first.Save.StoreCachedFiles();
        }
        using var second = new SpotWorld(s_NoTimer, data.Path);
        second.AddSpot(Home(minutes: 30f)).PlaceLevel();
        second.Step();
        var spot = second.Spot("Home");
        // With the timer off there is no button to press, so the paid level is completed at start:
        // the count is saved first and the circle grows afterwards.
        Assert.Equal(2, second.SavedLevels("Home"));
        Assert.True(second.RunUntil(() => spot.CircleInstance!.Radius == 12f, 200));
    }
}
