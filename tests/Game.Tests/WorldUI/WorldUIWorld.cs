using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.WorldUI;

/// <summary>
/// A headless world with the camera rig and the phase machine, the rig's in-game view already set up (as after
/// the level loaded), plus builders for widgets under an anchor. Objects are built as prototypes and copied, so
/// the copies are created with their fields set, as from a template.
/// </summary>
public sealed class WorldUIWorld : TestRig
{
    public static readonly Vector3 DefaultInGameRot = new(50f, 30f, 0f);

    public WorldUIWorld(Vector3? inGameRot = null, bool setUpRig = true)
    {
        // Inactive, so it never starts the real start-up; the rig only needs its phase event.
        var fsmObject = new GameObject("FSMManager");
        fsmObject.SetActive(false);
        Fsm = fsmObject.AddComponent<FSMManager>();

        var prototype = new GameObject("MainCamera");
        var rig = prototype.AddComponent<MainCamera>();
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.SetParent(prototype.Transform, false);
        Fields.Set(rig, "m_Camera", cameraObject.AddComponent<Camera>());
        Fields.Set(rig, "m_InGameRot", inGameRot ?? DefaultInGameRot);
        Rig = Copy(prototype).GetComponent<MainCamera>()!;

        if (setUpRig)
        {
            Fsm.ChangePhase(GamePhase.LOADING);
            Fsm.ChangePhase(GamePhase.GAME);
        }
        Anchor = new GameObject("Anchor");
        Step();
    }

    public FSMManager Fsm { get; }
    public MainCamera Rig { get; }
    public GameObject Anchor { get; }

    public GameObject Copy(GameObject prototype, Transform? parent = null)
    {
        var copy = World.Instantiate(prototype, parent);
        World.DestroyNow(prototype);
        return copy;
    }

    /// <summary>A widget of type T under the anchor.</summary>
    public T Widget<T>(Vector3 localPos = default, Vector2 offsets = default, bool refreshOnUpdate = false,
        Vector3? localScale = null, Transform? parent = null) where T : FollowCamera, new()
    {
        var prototype = new GameObject(typeof(T).Name);
        prototype.Transform.LocalScale = localScale ?? Vector3.One;
        var widget = prototype.AddComponent<T>();
        Fields.Set(widget, "m_LocalPos", localPos);
        Fields.Set(widget, "m_UIOffsets", offsets);
        Fields.Set(widget, "m_RefreshOnUpdate", refreshOnUpdate);
        return Copy(prototype, parent ?? Anchor.Transform).GetComponent<T>()!;
    }

    /// <summary>A world button as its template lays it out: a world-space canvas with a group and a button.</summary>
    public T Button<T>(Vector3? baseScale = null) where T : WorldButtonUI, new()
    {
        var prototype = new GameObject(typeof(T).Name);
        prototype.Transform.LocalScale = baseScale ?? Vector3.One;
        var canvas = prototype.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var group = prototype.AddComponent<CanvasGroup>();
        var buttonObject = new GameObject("Button");
        buttonObject.Transform.SetParent(prototype.Transform, false);
        buttonObject.AddComponent<RectTransform>();
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var widget = prototype.AddComponent<T>();
        Fields.Set(widget, "m_Canvas", canvas);
        Fields.Set(widget, "m_CanvasGroup", group);
        Fields.Set(widget, "m_Button", button);
        return Copy(prototype, Anchor.Transform).GetComponent<T>()!;
    }

    /// <summary>Runs a zoom to the rig's other status to its end; the factors it raised, in order.</summary>
    public List<float> RunZoom(bool zoomOut)
    {
        var factors = new List<float>();
        MainCamera.OnZoomFactorChanged record = factors.Add;
        Rig.onZoomFactorChanged += record;
        bool ended = false;
        if (zoomOut) Rig.ZoomOut(() => ended = true);
        else Rig.ZoomIn(() => ended = true);
        Assert.True(Host.RunUntil(() => ended, maxFrames: 120));
        Rig.onZoomFactorChanged -= record;
        return factors;
    }
}
