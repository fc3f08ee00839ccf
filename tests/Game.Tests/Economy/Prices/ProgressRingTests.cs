/*
 * Checks how a DisplayNeedCompletion ring fades, fills and grows as payments arrive, the player
 * comes and goes, and its price is replaced. The constructor builds a world from JSON with two
 * prices and a ring, starts it and binds the ring to Gate, so a test begins with a bound ring.
 * Tests report entering and leaving by hand, let time pass with Frames, then read state, fill and
 * colours back. A frame is 0.02 s, so 20 frames make 0.4 s, twice the 0.2 s fade. AtThePlayer
 * reuses the rig with the ring at the player's spot to reach the near state.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Players;

namespace Game.Tests.Economy.Prices;

/// <summary>
/// A progress ring bound to a 10-Wood price, beside the real player standing at its spot. The ring has no
/// collider: the tests report the player's entering and leaving as the player would.
/// </summary>
public sealed class ProgressRingTests : IDisposable
{
    private static readonly Vector3 Near = PlayerWorld.SpotPosition;
    /// <summary>
    /// Eight units is well outside the ring's second trigger radius of 2, so a ring here can become
    /// VISIBLE_FAR but not VISIBLE_NEAR while the player stays at the spot.
    /// </summary>
    private static readonly Vector3 Far = PlayerWorld.SpotPosition + new Vector3(0f, 0f, 8f);

    private readonly PlayerWorld m_World;

    public ProgressRingTests() : this(Far) { }

    private ProgressRingTests(Vector3 ringPosition)
    {
        // The fragments are joined with commas into one list of roots, so none of them may end
        // with a comma itself. The ring can be found and bound once the world holds them, which is
        // why Init comes last.
        m_World = new PlayerWorld(extraRoots: Price("Gate") + "," + Price("NextGate") + "," + Ring(ringPosition));
        m_World.StartPlaying();
        Ring().Init(Gate, true);
    }

    public void Dispose() => m_World.Dispose();

    private static string Price(string name) => $$"""
        { "name": "{{name}}", "components": [ { "type": "NeedCurrency",
            "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": 10 } ] } ] }
        """;

    /// <summary>
    /// The image alphas are what the fade tests expect back: FF is 1, 80 is 128/255 or about 0.5,
    /// and 40 is 64/255 or about 0.25. Fill is authored inactive, and the first test checks that it
    /// has been switched on. Longer durations here would need longer frame counts in the tests.
    /// </summary>
    private static string Ring(Vector3 p) => $$"""
        { "name": "Ring", "position": [{{F(p.X)}}, {{F(p.Y)}}, {{F(p.Z)}}], "components": [ { "type": "DisplayNeedCompletion",
            "m_NeedCurrencyCompletionImage": { "ref": "Ring/Fill", "component": "Image" },
            "m_NeedCurrencyCompletionBackGround": { "ref": "Ring/Back", "component": "Image" },
            "m_NeedCurrencyFillBackground": { "ref": "Ring/FillBack", "component": "Image" },
            "m_LerpSpeed": 5, "m_SmallScale": [1, 1, 1], "m_BigScale": [2, 2, 2],
            "m_TransitionDuration": 0.2, "m_FadeDuration": 0.2, "m_SecondTriggerRadius": 2 } ],
          "children": [
            { "name": "Fill", "active": false, "components": [ { "type": "Image", "m_FillMethod": "Radial360", "m_Color": "#FF0000FF" } ] },
            { "name": "Back", "components": [ { "type": "Image", "m_Color": "#FFFFFF80" } ] },
            { "name": "FillBack", "components": [ { "type": "Image", "m_Color": "#00000040" } ] }
          ] }
        """;

    /// <summary>
    /// Invariant formatting keeps the decimal point: under a culture with decimal commas 1.5 would
    /// become 1,5 and add an element to the JSON array.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private World World => m_World.World;
    private DisplayNeedCompletion Ring() => World.FindObjectOfType<DisplayNeedCompletion>()!;
    private NeedCurrency Gate => Find("Gate");
    private NeedCurrency NextGate => Find("NextGate");
    /// <summary>
    /// Single throws when no price or more than one bears the name, so a broken setup stops the
    /// test here.
    /// </summary>
    private NeedCurrency Find(string name) =>
        World.FindObjectsOfType<NeedCurrency>().Single(n => n.Name == name);
    private Image Image(string child) => Ring().Transform.Find(child)!.GameObject.GetComponent<Image>()!;

    /// <summary>Alphas of the fill ring, the background and the fill background.</summary>
    private (float, float, float) Alphas() =>
        (Round(Image("Fill").Color.A), Round(Image("Back").Color.A), Round(Image("FillBack").Color.A));

    /// <summary>
    /// Two decimals turn 128/255 = 0.50196 into 0.5, which lets the alphas be compared as an exact
    /// tuple.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 2);

    /// <summary>Pays Wood to the price with a flying unit, and waits for it to land.</summary>
    private void Pay(NeedCurrency price, int amount)
    {
        var unit = m_World.AddPickup("Wood", price.Transform.Position);
        unit.SetPassive();
        price.GiveCurrency(unit, amount);
        // 40 frames are 0.8 s. Callers read the ring right afterwards, so a slower flight would
        // need a longer wait.
        m_World.Frames(40);
    }

    [Fact]
    public void The_ring_starts_hidden_and_its_fill_follows_payments_only_while_the_player_is_inside()
    {
        var ring = Ring();
        Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
        Assert.Equal((0f, 0f, 0f), Alphas());
        Assert.True(Image("Fill").GameObject.ActiveSelf);
        Assert.Equal(0f, ring.FillAmount);

        Pay(Gate, 5);
        // 5 of 10 Wood moves the target to 0.5, while the displayed fill stays at 0 because the
        // player has not entered.
        Assert.Equal(0.5f, ring.ToValue);
        Assert.Equal(0f, ring.FillAmount);

        ring.OnEnter();
        // The fill runs towards its target over time, so 1.6 s are allowed and the result is
        // compared with a tolerance.
        m_World.Frames(80);
        Assert.Equal(DisplayNeedCompletion.State.VISIBLE_FAR, ring.CurrentState);
        Assert.Equal(0.5f, ring.FillAmount, 0.01f);
        // Faded in to the authored alphas of the two backgrounds.
        Assert.Equal((1f, 0.5f, 0.25f), Alphas());

        ring.OnExit();
        Pay(Gate, 2);
        Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
        Assert.Equal((0f, 0f, 0f), Alphas());
        // 7 of 10 Wood are paid by now, yet the fill keeps the 0.5 it showed when the player left.
        Assert.Equal(0.5f, ring.FillAmount, 0.01f);
    }

    [Fact]
    public void With_linear_progression_the_ring_never_shows_but_the_fill_still_follows()
    {
        // The constructor has already run Init, so this passes only if the ring heeds the flag
        // after it was bound.
        m_World.Remote.Set("B_LINEAR_PROGRESSION_ON_OFF", true);
        var ring = Ring();

        ring.OnEnter();
        Pay(Gate, 5);
        m_World.Frames(60);
        Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
        Assert.Equal((0f, 0f, 0f), Alphas());
        Assert.Equal(0.5f, ring.FillAmount, 0.02f);

        // Being the current goal shows a ring without the player in the test below; here the flag
        // must win over that too.
        ring.SetIsCurrentGoal(true);
        ring.OnExit();
        m_World.Frames(20);
        Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
    }

    [Fact]
    public void The_current_goals_ring_shows_without_the_player_and_stays_after_the_player_leaves()
    {
        var ring = Ring();
        ring.SetIsCurrentGoal(true);
        m_World.Frames(20);
        Assert.Equal(DisplayNeedCompletion.State.VISIBLE_FAR, ring.CurrentState);
        Assert.Equal((1f, 0.5f, 0.25f), Alphas());

        ring.OnEnter();
        ring.OnExit();
        m_World.Frames(20);
        Assert.Equal(DisplayNeedCompletion.State.VISIBLE_FAR, ring.CurrentState);
        Assert.Equal((1f, 0.5f, 0.25f), Alphas());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rebinding_later_runs_on_or_stays_full_for_half_a_second_then_shows_the_next_price(bool completed)
    {
        var ring = Ring();
        ring.OnEnter();
        Pay(Gate, 5);
        m_World.Frames(60);
        if (completed) ring.NeedCompleted();
        float before = ring.FillAmount;

        // With false the ring keeps the old price's display for 0.5 s before it takes the new one.
        // The checks sit on both sides of that moment: 20 frames reach 0.4 s and 10 more reach 0.6
        // s.
        ring.Init(NextGate, false);
        m_World.Frames(20); // 0.4 s

        if (completed)
        {
            Assert.Equal(1f, ring.FillAmount);
            Assert.True(ring.IsCompleted);
            Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
        }
        else
        {
            Assert.True(ring.FillAmount > before + 0.1f, "the fill runs towards full");
        }

        m_World.Frames(10); // past 0.5 s
        Assert.False(ring.IsCompleted);
        Assert.Equal(0f, ring.FillAmount);
        Assert.Same(NextGate, ring.BoundNeedCurrency);
        // The player is still inside: the ring shows again.
        Assert.Equal(DisplayNeedCompletion.State.VISIBLE_FAR, ring.CurrentState);

        // Payments to the old price no longer move the ring.
        Pay(Gate, 2);
        // Gate now has 7 of 10 Wood and NextGate none, so a target of 0.7 would mean the ring
        // still listens to the old price.
        Assert.Equal(0f, ring.ToValue);
    }

    /// <summary>The same ring laid at the player's feet, so the player is within the inner radius.</summary>
    public sealed class AtThePlayer : IDisposable
    {
        /// <summary>
        /// Holding the rig in a field, not deriving from it, keeps the outer tests from running
        /// again here. Nesting gives access to its private constructor and helpers.
        /// </summary>
        private readonly ProgressRingTests m_Rig = new(Near);

        public void Dispose() => m_Rig.Dispose();

        private Vector3 Scale(string child) => m_Rig.Image(child).Transform.LocalScale;

        [Fact]
        public void Coming_near_grows_the_fill_leaving_fades_out_at_that_scale_and_coming_back_replays_the_growth()
        {
            var ring = m_Rig.Ring();
            ring.OnEnter();
            m_Rig.m_World.Frames(20);
            Assert.Equal(DisplayNeedCompletion.State.VISIBLE_NEAR, ring.CurrentState);
            Assert.Equal(new Vector3(2f), Scale("Fill"));
            Assert.Equal(new Vector3(2f), Scale("FillBack"));
            Assert.Equal(Vector3.One, Scale("Back"));

            ring.OnExit();
            m_Rig.m_World.Frames(20);
            Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
            Assert.Equal((0f, 0f, 0f), m_Rig.Alphas());
            Assert.Equal(new Vector3(2f), Scale("Fill"));

            ring.OnEnter();
            // Entering gives VISIBLE_FAR within the call itself; the near state needs a frame to
            // run, even with the player at the ring's centre.
            Assert.Equal(DisplayNeedCompletion.State.VISIBLE_FAR, ring.CurrentState);
            Assert.Equal(new Vector3(2f), Scale("Fill")); // fades in at the big scale
            m_Rig.m_World.Frames();
            Assert.Equal(DisplayNeedCompletion.State.VISIBLE_NEAR, ring.CurrentState);
            // 1.5 is halfway between the small scale 1 and the big scale 2, so a value below it
            // shows that the growth was restarted and not left at 2.
            Assert.True(Scale("Fill").X < 1.5f, "the growth starts again from the small scale");
            m_Rig.m_World.Frames(20);
            Assert.Equal(new Vector3(2f), Scale("Fill"));
            Assert.Equal((1f, 0.5f, 0.25f), m_Rig.Alphas());
        }

        [Fact]
        public void A_completed_ring_fades_out_full_and_ignores_the_player()
        {
            var ring = m_Rig.Ring();
            ring.OnEnter();
            m_Rig.m_World.Frames(20);
            // No Wood has been paid, so the full ring comes from this call alone.
            ring.NeedCompleted();
            m_Rig.m_World.Frames(20);

            Assert.Equal(1f, ring.FillAmount);
            Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
            Assert.Equal((0f, 0f, 0f), m_Rig.Alphas());
            ring.OnExit();
            ring.OnEnter();
            m_Rig.m_World.Frames(20);
            Assert.Equal(DisplayNeedCompletion.State.NOT_VISIBLE, ring.CurrentState);
        }
    }
}
