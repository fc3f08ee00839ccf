using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Base of every widget floating in the world: it faces the camera with the rig's fixed in-game rotation (not
/// the camera's current one, so widgets stay still while the camera blends) and keeps a screen-aligned offset
/// from its anchor, the parent. It re-places itself at start, on <see cref="Init"/>, on every zoom-factor event,
/// and after each frame's updates when <see cref="m_RefreshOnUpdate"/> is set.
/// </summary>
public class FollowCamera : Behaviour
{
    [Serialized] protected bool m_RefreshOnUpdate;
    protected MainCamera? m_MainCamera;
    /// <summary>Position relative to the anchor.</summary>
    [Serialized] protected Vector3 m_LocalPos;
    /// <summary>Offset along the camera's right (x) and up (y) axes, in units of the widget's world scale.</summary>
    [Serialized] protected Vector2 m_UIOffsets;
    protected Quaternion m_CameraRot = Quaternion.Identity;
    protected Vector3 m_CrossUp = Vector3.UnitY;
    protected Vector3 m_CrossRight = Vector3.UnitX;
    /// <summary>The scale <see cref="ScaleWithZoom"/> multiplies by the zoom factor.</summary>
    protected Vector3 m_BaseScale = Vector3.One;

    protected override void OnCreate() => AttachToRig(MainCamera.Instance);

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate()
    {
        if (m_RefreshOnUpdate) Refresh();
    }

    /// <summary>Anchors the widget: a position relative to the parent plus a screen-aligned offset.</summary>
    public void Init(Vector3 _LocalPos, Vector2 _UIOffsets)
    {
        m_LocalPos = _LocalPos;
        m_UIOffsets = _UIOffsets;
        Refresh();
    }

    public void Refresh()
    {
        if (!m_MainCamera.IsAlive()) AttachToRig(MainCamera.Instance);
        var tr = Transform;
        tr.LocalPosition = m_LocalPos;
        var scale = tr.LossyScale;
        tr.Position += m_CrossRight * (scale.X * m_UIOffsets.X) + m_CrossUp * (scale.Y * m_UIOffsets.Y);
        tr.Rotation = m_CameraRot;
    }

    /// <summary>Re-places by default; widgets that rescale with the zoom override it.</summary>
    protected virtual void OnCameraZoomFactorChanged(float _ZoomFactor) => Refresh();

    /// <summary>From now on the widget's scale is its current one times the rig's zoom factor.</summary>
    protected void ScaleWithZoom()
    {
        m_BaseScale = Transform.LocalScale;
        Listen(m_MainCamera.OrNull(), r => r.onZoomFactorChanged += OnZoomFactorChanged, r => r.onZoomFactorChanged -= OnZoomFactorChanged);
    }

    protected virtual void OnZoomFactorChanged(float _ZoomFactor) => Transform.LocalScale = m_BaseScale * _ZoomFactor;

    /// <summary>
    /// Takes the rig's in-game angles and its zoom event. A widget built before the rig (or after it was
    /// replaced) picks it up on its next re-placement.
    /// </summary>
    private void AttachToRig(MainCamera? found)
    {
        if (found.OrNull() is not { } rig || ReferenceEquals(rig, m_MainCamera)) return;
        m_MainCamera = rig;
        m_CameraRot = MathX.Euler(rig.m_InGameRot);
        m_CrossUp = Vector3.Transform(Vector3.UnitY, m_CameraRot);
        m_CrossRight = Vector3.Transform(Vector3.UnitX, m_CameraRot);
        Listen(rig, r => r.onZoomFactorChanged += OnCameraZoomFactorChanged, r => r.onZoomFactorChanged -= OnCameraZoomFactorChanged);
    }

    private bool m_HasRoomOnScreen = true;

    /// <summary>The canvas the widget draws on, which the declutter measures and switches; none for widgets it leaves alone.</summary>
    protected virtual Canvas? ScreenCanvas => null;

    /// <summary>What of the canvas shows, in its pixels: the whole canvas unless the widget says less.</summary>
    protected virtual Rect? ShownArea => ScreenCanvas?.RootRect;

    /// <summary>False while the widget would lie under the HUD (or a price panel under a nearer one): it is then not drawn, nor tapped.</summary>
    public bool HasRoomOnScreen => m_HasRoomOnScreen;

    internal void SetRoomOnScreen(bool _HasRoom)
    {
        if (_HasRoom == m_HasRoomOnScreen) return;
        m_HasRoomOnScreen = _HasRoom;
        if (ScreenCanvas is { } canvas) canvas.Enabled = _HasRoom;
    }

    /// <summary>The widget's rect on the screen, in pixels with y up; null when it is behind the camera.</summary>
    public Rect? ScreenRect(Camera _Camera)
    {
        if (ScreenCanvas is not { } canvas || ShownArea is not { } root) return null;
        float u = canvas.WorldUnitsPerPixel;
        var tr = canvas.Transform;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3((i & 1) == 0 ? root.X * u : root.XMax * u, (i & 2) == 0 ? root.Y * u : root.YMax * u, 0f);
            var p = _Camera.WorldToScreenPoint(tr.TransformPoint(local));
            if (p.Z <= 0f) return null;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
