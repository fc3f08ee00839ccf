using Engine;

namespace Game;

/// <summary>The level map screen; a tap closes it and tells who waits for the map to be seen.</summary>
public sealed class MapView : View<MapView>
{
    public delegate void OnMapOpened();

    public event OnMapOpened? onMapOpened;

    public void OnClick()
    {
        Hide();
        onMapOpened?.Invoke();
    }
}
