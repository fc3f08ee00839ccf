/*
 * Checks that layer names come from the table of a particular world and that a malformed table is
 * refused.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class LayerTableTests
{
    [Fact]
    public void Each_world_names_layers_from_the_table_its_host_gave_it()
    {
        using var neutral = new World(new WorldOptions { DataFolder = Path.GetTempPath() });
        // The static Layers class takes no world and here answers from the one just made. An
        // unknown or empty name gives -1, and a layer without a name gives its number as text.
        Assert.Equal(-1, Layers.IndexOf("Player"));
        Assert.Equal(5, Layers.IndexOf("UI"));
        Assert.Equal(-1, Layers.IndexOf(""));
        Assert.Equal("3", Layers.NameOf(3));

        using var game = new World(new WorldOptions { DataFolder = Path.GetTempPath(), Layers = TestLayers.Table });
        var go = new GameObject("Hero") { LayerName = "Player" };
        Assert.Equal(TestLayers.Table.IndexOf("Player"), go.Layer);
        Assert.Throws<ArgumentException>(() => new GameObject("Lost") { LayerName = "Fog" });
        // The first world keeps its own table after a second one with more names exists.
        Assert.Equal(-1, neutral.Layers.IndexOf("Player"));
    }

    [Theory]
    [InlineData("Player,TransparentFX,IgnoreRaycast")] // the engine's default layer moved
    [InlineData("Default,TransparentFX")] // no layer that ray casts skip
    [InlineData("Default,TransparentFX,IgnoreRaycast,Player,Player")]
    public void A_table_keeps_the_engine_layers_in_place_and_names_each_layer_once(string names)
    {
        Assert.Throws<ArgumentException>(() => new LayerTable(names.Split(',')));
    }
}
