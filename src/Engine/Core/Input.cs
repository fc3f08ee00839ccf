using System.Numerics;

namespace Engine;

/// <summary>
/// One pointer (button 0) and the back key. Positions are in window pixels with the origin at the bottom left.
/// Hosts and tests feed it through <see cref="SetPointer"/> and <see cref="SetBackKey"/> before each frame.
/// </summary>
public sealed class InputState
{
    private bool m_Held, m_WasHeld;
    private bool m_Back, m_WasBack;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => m_Held;
    public bool PointerDown => m_Held && !m_WasHeld;
    public bool PointerUp => !m_Held && m_WasHeld;
    public bool BackKeyDown => m_Back && !m_WasBack;
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Screen size in pixels, as the host reports it.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    private bool m_NextHeld, m_NextBack;
    private Vector2 m_NextPosition;

    public void SetPointer(bool held, Vector2 position)
    {
        m_NextHeld = held;
        m_NextPosition = position;
    }

    public void SetBackKey(bool held) => m_NextBack = held;

    internal void BeginFrame()
    {
        m_WasHeld = m_Held;
        m_WasBack = m_Back;
        m_Held = m_NextHeld;
        m_Back = m_NextBack;
        PointerPosition = m_NextPosition;
    }
}

public static class Input
{
    private static InputState S => World.Current.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static Vector2 MousePosition => S.PointerPosition;
    public static bool BackKeyDown => S.BackKeyDown;
    public static Vector2 ScreenSize => S.ScreenSize;

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }
}
