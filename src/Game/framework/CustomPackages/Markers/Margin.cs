/*
 * Converts a configured size into pixels according to its type, for ScreenMarkersManager to add up
 * per side when it builds its rectangle.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>One margin of the markers' rectangle; several on one side add up.</summary>
public sealed class Margin
{
    [Serialized] public MarginSide m_MarginSide;
    [Serialized] public MarginType m_MarginType;
    [Serialized] public float m_MarginSize;

    public MarginSide MarginSide => m_MarginSide;

    /// <summary>The margin in pixels for the current window.</summary>
    public float GetValue(float canvasScale) => GetValue(canvasScale, Input.ScreenSize);

    public float GetValue(float canvasScale, Vector2 screenSize)
    {
        // Only the ratio types use the clamped value: a size of 1.5 by width on a 1000 pixel
        // screen gives 1000, while PIXEL_BASED gives 1.5. Negative sizes stay negative and widen
        // the rectangle.
        float ratio = Math.Clamp(m_MarginSize, -1f, 1f);
        return m_MarginType switch
        {
            MarginType.PIXEL_BASED => m_MarginSize,
            MarginType.PIXEL_CANVAS_SCALED_BASED => m_MarginSize * canvasScale,
            MarginType.RATIO_HEIGHT_BASED => ratio * screenSize.Y,
            MarginType.RATIO_WIDTH_BASED => ratio * screenSize.X,
            MarginType.RATIO_HEIGHT_AND_WIDTH_BASED =>
                m_MarginSide is MarginSide.TOP or MarginSide.BOTTOM ? ratio * screenSize.Y : ratio * screenSize.X,
            _ => 0f,
        };
    }
}
