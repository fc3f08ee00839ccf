namespace Game;

/// <summary>The planet-map screen; the map itself is built in the world by the game manager.</summary>
public sealed class MetaView : View<MetaView>
{
    protected override void OnCreate() => base.OnCreate();
}
