using System.Numerics;

namespace Game;

/// <summary>How the UI root sees a screen without knowing its type.</summary>
public interface IView
{
    bool IsVisible();
    int GetLayerIndex();
    void EnableRaycaster(bool _Enable);
    bool IsOverUI(Vector2 _ScreenPos);
    bool IsIgnoredForMovements();
}
