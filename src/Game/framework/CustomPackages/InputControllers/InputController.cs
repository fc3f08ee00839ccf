using System.Numerics;
using Engine;
using Game;

namespace CustomPackages;

/// <summary>
/// Base of the controllers that turn the touch events of <see cref="InputManager"/> into positions for a
/// receiver on the same object. The position is read in screen pixels, in fractions of the screen, or as the
/// world point at this object's depth in front of the main camera.
/// </summary>
public abstract class InputController : Behaviour
{
    public enum PositionType
    {
        SCREEN = 0,
        SCREEN_PERCENT = 1,
        WORLD = 2,
    }

    [Serialized] protected PositionType m_PositionType;

    protected InputManager? m_InputManager;
    protected Camera? m_Camera;
    protected Transform? m_CameraTr;

    protected override void OnCreate()
    {
        m_InputManager = InputManager.Instance;
        m_Camera = FindMainCamera();
        m_CameraTr = m_Camera?.Transform;
        Listen(m_InputManager, m =>
        {
            m.OnTouchDown += OnTouchDown;
            m.OnTouch += OnTouch;
            m.OnTouchUp += OnTouchUp;
        }, m =>
        {
            m.OnTouchDown -= OnTouchDown;
            m.OnTouch -= OnTouch;
            m.OnTouchUp -= OnTouchUp;
        });
    }

    protected virtual void OnTouchDown() { }
    protected virtual void OnTouch() { }
    protected virtual void OnTouchUp() { }

    /// <summary>This object's distance in front of the camera, along its forward axis.</summary>
    public float GetDepth()
    {
        var cameraTr = CameraTransform();
        if (cameraTr == null) return 0f;
        return Vector3.Dot(Transform.Position - cameraTr.Position, cameraTr.Forward);
    }

    /// <summary>The pointer as <see cref="InputManager"/> reports it (frozen while its inputs are off).</summary>
    protected Vector3 TouchPosition() =>
        m_InputManager.IsAlive() ? m_InputManager!.touchPosition : new Vector3(Input.MousePosition, 0f);

    protected static Vector2 ScreenSize => Input.ScreenSize;

    /// <summary>The world point of a screen point; the screen point itself when there is no camera.</summary>
    protected Vector3 ScreenToWorld(Vector3 screen)
    {
        var camera = CameraOrNull();
        return camera != null ? camera.ScreenToWorldPoint(screen) : screen;
    }

    protected float CameraAspect()
    {
        var camera = CameraOrNull();
        if (camera != null) return camera.Aspect;
        var s = ScreenSize;
        return s.Y > 0f ? s.X / s.Y : 1f;
    }

    private Camera? CameraOrNull()
    {
        // A camera created after us, or a replaced one, is picked up when first needed.
        if (!m_Camera.IsAlive())
        {
            m_Camera = FindMainCamera();
            m_CameraTr = m_Camera?.Transform;
        }
        return m_Camera;
    }

    private Transform? CameraTransform() => CameraOrNull() != null ? m_CameraTr : null;

    private Camera? FindMainCamera()
    {
        var main = Camera.Main;
        if (main != null) return main;
        // Cameras register when enabled, which may come after our creation in the same scene.
        foreach (var c in World.FindObjectsOfType<Camera>())
            if (c.IsMain) return c;
        return null;
    }

    protected static float Divide(float value, float by) => by != 0f ? value / by : 0f;
}
