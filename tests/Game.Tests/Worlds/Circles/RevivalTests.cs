/*
 * Pins down when objects under circles come to life, using the journal that recording revivables
 * write in call order. PlaceLevel runs a placement callback and then the phase change that
 * initialises what was placed; Step then advances frames. After that, changes only mark the area
 * dirty, and the next odd frame redraws the discs and revives, unless a player with StopMove set
 * holds it back. Frame parity therefore matters: tests either align it with StepUntilNextFrameIs
 * or step two frames, which always include one odd frame.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Worlds.Circles;

/// <summary>Level-start initialisation, revivals on growth, temporary revivals, and the refresh schedule.</summary>
public sealed class RevivalTests : IDisposable
{
    private readonly CircleWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private List<string> Journal => m_World.Journal;

    /// <summary>
    /// The Init flag tells whether a non-passive circle covers the spot. Inactive circles do count
    /// here, unlike in later revivals, so UnderAsleep gets True while Worker, under a passive
    /// circle only, gets False. Near stands at height 9 and is still covered, since heights are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(GamePhase.GAME)]
    [InlineData(GamePhase.START_TRANSITION)]
    public void At_level_start_every_revivable_learns_whether_a_bubble_covers_it_before_any_start_hook(GamePhase next)
    {
        RecordingRevivable? worker = null;
        m_World.PlaceLevel(() =>
        {
            m_World.AddCircle("Spot", Vector3.Zero, 6f);
            m_World.AddCircle("Asleep", new Vector3(40f, 0f, 0f), 5f).SetActive(false);
            m_World.AddCircle("PassiveBubble", new Vector3(20f, 0f, 0f), 4f, passive: true);
            m_World.AddRevivable("Near", new Vector3(3f, 9f, 0f));
            m_World.AddRevivable("UnderAsleep", new Vector3(41f, 0f, 0f));
            worker = m_World.AddRevivable("Worker", new Vector3(21f, 0f, 0f));
            m_World.AddRevivable("Far", new Vector3(100f, 0f, 0f));
            // Registered inside the bubble, then carried away: still judged where it registered.
            m_World.AddRevivable("Moved", new Vector3(2f, 0f, 0f)).Transform.Position = new Vector3(100f, 0f, 100f);
        }, next);
        m_World.Step();

        // The whole list is compared, so order matters: each object gets its Init and Revive
        // together, in registration order, and the Start hooks follow only after every Init.
        Assert.Equal(new[]
        {
            "Init Near True", "Revive Near True",
            "Init UnderAsleep True", "Revive UnderAsleep True",
            "Init Worker False",
            "Init Far False",
            "Init Moved True", "Revive Moved True",
            "Start Near", "Start UnderAsleep", "Start Worker", "Start Far", "Start Moved",
        }, Journal);
        // A passive circle never revives, but its ground still counts as inside.
        Assert.False(worker!.IsRevived());
        Assert.True(m_World.Manager.IsPositionInside(worker.Transform.Position, 0f));
    }

    /// <summary>
    /// Initialisation needs both ends of the change to match: leaving LOADING, and entering GAME or
    /// START_TRANSITION. Each row breaks one end, and Near stands in the middle of a bubble, so a
    /// wrong trigger would show up in the journal.
    /// </summary>
    [Theory]
    [InlineData(GamePhase.INITIALIZE, GamePhase.GAME)]
    [InlineData(GamePhase.GAME, GamePhase.GAME)]
    [InlineData(GamePhase.LOADING, GamePhase.META_VIEW)]
    [InlineData(GamePhase.LOADING, GamePhase.WAITING_TO_LAUNCH)]
    public void Other_phase_changes_initialise_nothing(GamePhase from, GamePhase to)
    {
        m_World.AddCircle("Spot", Vector3.Zero, 6f);
        m_World.AddRevivable("Near", Vector3.Zero);
        m_World.Fsm.CurrentPhase = from;

        m_World.Fsm.ChangePhase(to);

        Assert.DoesNotContain(Journal, e => e.StartsWith("Init", StringComparison.Ordinal));
    }

    [Fact]
    public void A_growing_bubble_revives_what_it_then_covers_on_the_next_odd_frame_and_never_undoes_it()
    {
        var (spot, hut) = PlaceSpotAndHut();
        Journal.Clear();

        // The growth must land before an even frame, otherwise the first step would already revive
        // and the wait could not be seen.
        m_World.StepUntilNextFrameIs(odd: false);
        spot.Refresh(6f);
        m_World.Step();
        Assert.Empty(Journal);
        Assert.True(m_World.Manager.IsAreaDirty);

        m_World.Step();
        // The journal flag is False here, while revivals made during level start record True.
        Assert.Equal(new[] { "Revive Hut False" }, Journal);
        Assert.True(hut!.IsRevived());
        Assert.False(m_World.Manager.IsAreaDirty);

        // Shrinking to 1 uncovers the hut at 5, and the two steps include a rebuild; revival is
        // one-way, so nothing more is journalled.
        spot.Refresh(1f);
        m_World.Step(2);
        Assert.True(hut.IsRevived());
        Assert.Single(Journal);
    }

    [Fact]
    public void Later_revivals_need_an_active_bubble_that_is_not_passive()
    {
        Circle? asleep = null, passive = null;
        RecordingRevivable? hut = null;
        m_World.PlaceLevel(() =>
        {
            asleep = m_World.AddCircle("Asleep", Vector3.Zero, 1f);
            asleep.SetActive(false);
            passive = m_World.AddCircle("PassiveBubble", new Vector3(0f, 0f, 10f), 1f, passive: true);
            hut = m_World.AddRevivable("Hut", new Vector3(0f, 0f, 5f));
        });

        // Both circles now reach the hut, 5 away against a radius of 8, so only their inactive and
        // passive states can keep it down.
        asleep!.Refresh(8f);
        passive!.Refresh(8f);
        m_World.Step(4);
        Assert.False(hut!.IsRevived());

        // Activation alone is enough to revive; the radius is not refreshed again.
        asleep.SetActive(true);
        m_World.Step(2);
        Assert.True(hut.IsRevived());
    }

    [Fact]
    public void While_the_player_stands_still_after_a_run_nothing_is_redrawn_or_revived()
    {
        var player = m_World.AddPlayer(new Vector3(-30f, 0f, 0f), 2f);
        var (spot, hut) = PlaceSpotAndHut();
        // The mesh object is kept across redraws and its Version changes with each one, so an
        // equal version proves that no redraw took place.
        var disc = m_World.Manager.Bubbles[spot].m_Mesh;
        int version = disc.Version;

        player.StopMove = true;
        spot.Refresh(6f);
        // Six frames hold three odd ones, so the schedule alone would have rebuilt. The dirty flag
        // survives the hold, which is what lets the growth take effect once the player moves
        // again.
        m_World.Step(6);
        Assert.False(hut!.IsRevived());
        Assert.Equal(version, disc.Version);
        Assert.True(m_World.Manager.IsAreaDirty);

        player.StopMove = false;
        m_World.StepUntilNextFrameIs(odd: true);
        Assert.False(hut.IsRevived());
        m_World.Step();
        Assert.True(hut.IsRevived());
        Assert.NotEqual(version, disc.Version);
        // The disc is drawn 0.2 beyond the circle's radius: 6 gives a rim vertex at 6.2.
        AssertNear(6.2f, disc.Vertices[1].X);
    }

    /// <summary>
    /// The hold must end with the player object; a reference kept to a destroyed player with
    /// StopMove set would otherwise freeze the area for good.
    /// </summary>
    [Fact]
    public void A_destroyed_player_no_longer_holds_the_area()
    {
        var player = m_World.AddPlayer(Vector3.Zero, 2f);
        player.StopMove = true;
        var spot = m_World.AddCircle("Spot", new Vector3(20f, 0f, 0f), 3f);
        m_World.Step(4);
        Assert.True(m_World.Manager.IsAreaDirty);

        m_World.Host.World.DestroyNow(player.GameObject);
        m_World.Step(2);

        Assert.False(m_World.Manager.IsAreaDirty);
        Assert.True(m_World.Manager.Bubbles.ContainsKey(spot));
    }

    [Fact]
    public void Of_two_frames_in_a_row_with_changes_only_the_odd_one_rebuilds()
    {
        var spot = m_World.AddCircle("Spot", Vector3.Zero, 6f);
        m_World.Step(2);
        var disc = m_World.Manager.Bubbles[spot].m_Mesh;

        m_World.StepUntilNextFrameIs(odd: false);
        spot.Refresh(7f);
        int version = disc.Version;
        m_World.Step();
        Assert.Equal(version, disc.Version);

        // The second change lands before the odd frame, so one rebuild covers both and draws the
        // latest radius, 8, with the rim at 8.2.
        spot.Refresh(8f);
        m_World.Step();
        Assert.Equal(1, m_World.Frame % 2);
        AssertNear(8.2f, disc.Vertices[1].X);
    }

    /// <summary>
    /// Only Crate is marked temporary, so Rock, though also covered at 2.5 from the player, never
    /// appears in a ReviveTemporary entry. Both get Init False because the player's circle does not
    /// count at level start.
    /// </summary>
    [Fact]
    public void The_player_circle_keeps_marked_objects_alive_only_while_it_covers_them()
    {
        var player = m_World.AddPlayer(Vector3.Zero, 3f);
        RecordingRevivable? crate = null, rock = null;
        m_World.PlaceLevel(() =>
        {
            crate = m_World.AddRevivable("Crate", new Vector3(2f, 0f, 0f), temporary: true);
            rock = m_World.AddRevivable("Rock", new Vector3(2.5f, 0f, 0f));
        });
        m_World.Step();
        // The player refreshes its bubble each frame it is not deep inside the area.
        player.MoveTo(Vector3.Zero, 3f);
        m_World.Step(2);
        Assert.Equal(new[] { "Init Crate False", "Init Rock False", "Start Crate", "Start Rock", "ReviveTemporary Crate True False" }, Journal);
        Assert.True(crate!.IsTemporaryRevived());
        Assert.False(rock!.IsTemporaryRevived());
        Journal.Clear();

        // Exactly on the rim is outside: squared distances compare strictly.
        player.MoveTo(new Vector3(-1f, 0f, 0f), 3f);
        m_World.Step(2);
        Assert.Equal(new[] { "ReviveTemporary Crate False False" }, Journal);
        Journal.Clear();

        player.MoveTo(Vector3.Zero, 3f);
        m_World.Step(2);
        // Deactivating the player's circle ends the temporary revival just as moving away does.
        player.Bubble.SetActive(false);
        m_World.Step(2);
        Assert.Equal(new[] { "ReviveTemporary Crate True False", "ReviveTemporary Crate False False" }, Journal);

        player.Bubble.SetActive(true);
        m_World.Step(2);
        // Spot covers the crate, 1 away against a radius of 2, and revives it for good. When the
        // player then leaves, no temporary entry is written and the crate stays up.
        m_World.AddCircle("Spot", new Vector3(3f, 0f, 0f), 2f);
        m_World.Step(2);
        Journal.Clear();
        player.MoveTo(new Vector3(50f, 0f, 0f), 3f);
        m_World.Step(2);
        Assert.True(crate.IsRevived());
        Assert.Empty(Journal);
    }

    [Fact]
    public void Revivables_destroyed_before_level_start_are_skipped()
    {
        m_World.PlaceLevel(() =>
        {
            m_World.AddCircle("Spot", Vector3.Zero, 6f);
            var gone = m_World.AddRevivable("Gone", Vector3.Zero);
            m_World.Host.World.DestroyNow(gone.GameObject);
            m_World.AddRevivable("Here", Vector3.Zero);
        });

        // No Step has run, so these entries come from the phase change itself, before any Start
        // hook.
        Assert.Equal(new[] { "Init Here True", "Revive Here True" }, Journal);
    }

    /// <summary>A bubble of radius 3 at the origin and a hut just outside it, placed as the level loader does, three frames on.</summary>
    private (Circle Spot, RecordingRevivable Hut) PlaceSpotAndHut()
    {
        Circle? spot = null;
        RecordingRevivable? hut = null;
        m_World.PlaceLevel(() =>
        {
            spot = m_World.AddCircle("Spot", Vector3.Zero, 3f);
            hut = m_World.AddRevivable("Hut", new Vector3(5f, 0f, 0f));
        });
        // Three frames always include an odd one, so the first drawing is done and the area is
        // settled before a test makes its own change.
        m_World.Step(3);
        return (spot!, hut!);
    }

    private static void AssertNear(float expected, float actual) => Assert.Equal(expected, actual, 4);
}
