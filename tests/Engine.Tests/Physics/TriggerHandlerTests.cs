/*
 * Checks that contact callbacks survive handlers that change the scene while a step is still
 * raising them. Each test hangs an action on a Recorder's Entered or Exited, steps once and
 * compares the recorded events, which show who was still told after the change. Creation order
 * decides which pair is raised first, so the object that carries the handler is created before the
 * others it affects.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Handlers that destroy, deactivate or move things while contacts are being raised.</summary>
public sealed class TriggerHandlerTests : IDisposable
{
    private readonly PhysicsFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Fact]
    public void A_pickup_that_destroys_itself_ends_its_own_contact_and_the_rest_go_on()
    {
        // Coin1 is made first so that its handler runs before Coin2's pair is raised. A player at
        // z = 0.25 overlaps both coins.
        var coin1 = m_F.TriggerSphere("Coin1", new Vector3(0, 0, 0), 0.5f);
        var coin2 = m_F.TriggerSphere("Coin2", new Vector3(0, 0, 0.5f), 0.5f);
        coin1.GetComponent<Recorder>()!.Entered = _ => m_F.World.DestroyNow(coin1);
        var player = m_F.Mover("Player", new Vector3(10, 0, 0));
        m_F.Step();

        player.Transform.Position = new Vector3(0, 0, 0.25f);
        m_F.Step();
        // Coin1 died inside its own callback: the player is not told about a dead collider.
        Assert.Equal(new[] { "Coin1>enter>Player", "Coin2>enter>Player", "Player>enter>Coin2" }, m_F.TakeEvents());
        Assert.False(coin1.IsAlive());

        player.Transform.Position = new Vector3(10, 0, 0);
        m_F.Step();
        Assert.Equal(new[] { "Coin2>exit>Player", "Player>exit>Coin2" }, m_F.TakeEvents());
        // The sink must stay empty: a handler that destroys its own object is ordinary use and
        // must not log anything.
        Assert.Empty(m_F.LogSink.Lines);
    }

    /// <summary>
    /// The gate's handler switches the player off before the player's own callback and before the
    /// shop's pair, so only one event is recorded and no contact remains.
    /// </summary>
    [Fact]
    public void A_player_deactivated_by_the_first_zone_skips_the_others_until_it_returns()
    {
        var gate = m_F.TriggerSphere("Gate", Vector3.Zero, 1f);
        m_F.TriggerSphere("Shop", new Vector3(0, 0, 0.5f), 1f);
        var player = m_F.Mover("Player", new Vector3(10, 0, 0));
        gate.GetComponent<Recorder>()!.Entered = other => other.GameObject.SetActive(false);
        m_F.Step();

        player.Transform.Position = Vector3.Zero;
        m_F.Step();
        Assert.Equal(new[] { "Gate>enter>Player" }, m_F.TakeEvents());
        Assert.Equal(0, m_F.Physics.ContactCount);

        // Without this the gate would switch the player off again on its return, and the shop
        // would still hear nothing.
        gate.GetComponent<Recorder>()!.Entered = null;
        player.SetActive(true);
        m_F.Step();
        Assert.Equal(new[] { "Gate>enter>Player", "Player>enter>Gate", "Shop>enter>Player", "Player>enter>Shop" }, m_F.TakeEvents());
    }

    [Fact]
    public void A_player_thrown_out_by_a_handler_exits_at_the_next_step()
    {
        var trap = m_F.TriggerSphere("Trap", Vector3.Zero, 1f);
        var player = m_F.Mover("Player", new Vector3(10, 0, 0));
        // Moving the player does not cancel the pair being raised: the player still hears its
        // enter, and the exit waits for the next step to find them apart.
        trap.GetComponent<Recorder>()!.Entered = other => other.Transform.Position = new Vector3(20, 0, 0);
        m_F.Step();

        player.Transform.Position = Vector3.Zero;
        m_F.Step();
        Assert.Equal(new[] { "Trap>enter>Player", "Player>enter>Trap" }, m_F.TakeEvents());
        m_F.Step();
        Assert.Equal(new[] { "Trap>exit>Player", "Player>exit>Trap" }, m_F.TakeEvents());
    }

    /// <summary>
    /// A's pair exits first because A was created first. Its handler destroys B, so neither B nor
    /// the player hears the exit of that pair, while the player still hears about A, which is
    /// alive.
    /// </summary>
    [Fact]
    public void Exit_handlers_may_destroy_the_objects_of_later_pairs()
    {
        var a = m_F.TriggerSphere("A", Vector3.Zero, 1f);
        var b = m_F.TriggerSphere("B", new Vector3(0, 0, 0.5f), 1f);
        var player = m_F.Mover("Player", Vector3.Zero);
        m_F.Step();
        m_F.TakeEvents();

        a.GetComponent<Recorder>()!.Exited = _ => m_F.World.DestroyNow(b);
        player.Transform.Position = new Vector3(10, 0, 0);
        m_F.Step();
        Assert.Equal(new[] { "A>exit>Player", "Player>exit>A" }, m_F.TakeEvents());
        Assert.Empty(m_F.LogSink.Lines);
    }
}
