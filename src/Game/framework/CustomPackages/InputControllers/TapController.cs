/*
 * Converts the pointer position at touch-down into the chosen position type and passes it to the
 * ITapController found at creation. Drags and releases are ignored, as only OnTouchDown is
 * overridden.
 */
using System.Numerics;

namespace CustomPackages;

/// <summary>Taps: the position of each touch-down.</summary>
public sealed class TapController : InputController
{
    private ITapController? m_TapController;
    private Vector3 m_PosBuffer;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_TapController = GetComponent<ITapController>();
        m_PosBuffer = Vector3.Zero;
    }

    protected override void OnTouchDown() => m_TapController?.OnTap(GetPosition());

    private Vector3 GetPosition()
    {
        m_PosBuffer = TouchPosition();
        // Each axis is divided by its own screen size: (500, 500) on a 1000 by 2000 screen gives
        // (0.5, 0.25).
        return m_PositionType switch
        {
            PositionType.SCREEN_PERCENT => new Vector3(Divide(m_PosBuffer.X, ScreenSize.X), Divide(m_PosBuffer.Y, ScreenSize.Y), 0f),
            PositionType.WORLD => ScreenToWorld(new Vector3(m_PosBuffer.X, m_PosBuffer.Y, GetDepth())),
            _ => new Vector3(m_PosBuffer.X, m_PosBuffer.Y, 0f),
        };
    }
}
