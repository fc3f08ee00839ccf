/*
 * Checks the table that says which layers may touch, and how changes to it or to an object's layer
 * reach existing contacts. The contact tests lay a trigger sphere and a mover on the same spot, so
 * the layers alone decide whether they touch. Changes take effect at the next Step, and TakeEvents
 * empties the fixture's record, so each check sees only what happened since the previous one.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class LayerCollisionTests : IDisposable
{
    private readonly PhysicsFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Fact]
    public void Every_layer_collides_with_every_layer_until_told_otherwise_and_the_table_is_symmetric()
    {
        for (int a = 0; a < Layers.Count; a++)
            for (int b = 0; b < Layers.Count; b++)
                Assert.True(m_F.Physics.GetLayerCollision(a, b));

        // Set in one order and read in the other, by name and by index, to prove that both forms
        // reach the same entry. The layers' own pairs must stay on.
        m_F.Physics.SetLayerCollision("Player", "Currency", false);
        Assert.False(m_F.Physics.GetLayerCollision("Currency", "Player"));
        Assert.False(m_F.Physics.GetLayerCollision(Layers.IndexOf("Player"), Layers.IndexOf("Currency")));
        Assert.True(m_F.Physics.GetLayerCollision("Player", "Player"));
        Assert.True(m_F.Physics.GetLayerCollision("Currency", "Currency"));
        Assert.Throws<ArgumentOutOfRangeException>(() => m_F.Physics.SetLayerCollision(0, 32, false));
        // An unknown name must throw rather than read as some default layer. The exact type is
        // required, so ArgumentOutOfRangeException would not pass here.
        Assert.Throws<ArgumentException>(() => m_F.Physics.GetLayerCollision("Player", "NoSuchLayer"));
    }

    [Theory]
    [InlineData("Player", "Currency", true)]
    [InlineData("Player", "Upgrade", false)]
    [InlineData("Upgrade", "Player", false)]
    [InlineData("Worker", "Upgrade", true)]
    [InlineData("Worker", "Currency", false)]
    public void The_table_filters_pairs_both_ways(string moverLayer, string triggerLayer, bool expectContact)
    {
        m_F.Physics.SetLayerCollision("Player", "Upgrade", false);
        m_F.Physics.SetLayerCollision("Worker", "Currency", false);
        var zone = m_F.TriggerSphere("Zone", Vector3.Zero, 1f);
        zone.LayerName = triggerLayer;
        var mover = m_F.Mover("Mover", Vector3.Zero);
        mover.LayerName = moverLayer;
        m_F.Step();
        // One contact raises two events, an enter on each object; a filtered pair raises none.
        Assert.Equal(expectContact ? 2 : 0, m_F.TakeEvents().Length);
    }

    [Fact]
    public void A_layer_change_raises_nothing_by_itself_and_the_filter_applies_from_the_next_step()
    {
        // Set before the first step, so the later move onto this layer tests a change of layer and
        // not a change of the table.
        m_F.Physics.SetLayerCollision("Player", "CollectCurrency", false);
        var coin = m_F.TriggerSphere("Coin", Vector3.Zero, 1f);
        coin.LayerName = "Currency";
        m_F.Mover("Player", Vector3.Zero).LayerName = "Player";
        m_F.Step();
        Assert.Equal(new[] { "Coin>enter>Player", "Player>enter>Coin" }, m_F.TakeEvents());

        // Between two layers that both collide with the player: the contact just goes on.
        coin.LayerName = "NeedCurrency";
        m_F.Step();
        Assert.Empty(m_F.TakeEvents());
        // ContactCount counts the pair once, although both sides received an event.
        Assert.Equal(1, m_F.Physics.ContactCount);

        // Onto a filtered layer: the contact is forgotten at the next step, without an exit.
        coin.LayerName = "CollectCurrency";
        // Setting the layer leaves the contact in place; the following step is what removes it.
        Assert.Equal(1, m_F.Physics.ContactCount);
        // The second step would reveal an exit that arrives late.
        m_F.Steps(2);
        Assert.Empty(m_F.TakeEvents());
        Assert.Equal(0, m_F.Physics.ContactCount);

        // Back while still overlapping: a fresh enter.
        coin.LayerName = "Currency";
        m_F.Step();
        Assert.Equal(new[] { "Coin>enter>Player", "Player>enter>Coin" }, m_F.TakeEvents());

        // Editing the table works the same way.
        m_F.Physics.SetLayerCollision("Player", "Currency", false);
        m_F.Step();
        Assert.Empty(m_F.TakeEvents());
        m_F.Physics.SetLayerCollision("Player", "Currency", true);
        m_F.Step();
        Assert.Equal(new[] { "Coin>enter>Player", "Player>enter>Coin" }, m_F.TakeEvents());
    }
}
