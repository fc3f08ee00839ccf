using System.Numerics;
using CustomPackages;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Inputs;

/// <summary>
/// The game scene with the stick the scene places under the UI root: a full-screen touch area on its own overlay
/// canvas (reference 1080 × 1920), the base resting 500 units below the centre, the knob inside it.
/// Offsets are given in canvas units and turned into the pixels a finger would press.
/// </summary>
public sealed class JoystickRig : IDisposable
{
    public const float Amplitude = 100f;
    public const float DeadZone = 20f;
    public static readonly Vector2 RestPosition = new(0f, -500f);

    public JoystickRig(Vector2? screenSize = null)
    {
        Game = new GameHarness();
        if (screenSize is { } size) Game.World.Input.ScreenSize = size;
        Game.StartInGameScene();
        Game.Step();

        // Built as a prototype, then copied, so the copy is created with its fields set (as from a scene file).
        var ui = Game.World.FindObject("UI")!.Transform;
        var prototype = new GameObject("Joystick");
        prototype.Transform.SetParent(ui, false);
        prototype.AddComponent<RectTransform>().Stretch();
        prototype.AddComponent<Canvas>();
        var stick = prototype.AddComponent<VisualJoystick>();
        var baseGo = new GameObject("Base");
        baseGo.Transform.SetParent(prototype.Transform, false);
        var baseRt = baseGo.AddComponent<RectTransform>();
        baseRt.AnchoredPosition = RestPosition;
        baseRt.SizeDelta = new Vector2(300, 300);
        baseGo.AddComponent<Image>().RaycastTarget = false;
        var knobGo = new GameObject("Knob");
        knobGo.Transform.SetParent(baseGo.Transform, false);
        var knobRt = knobGo.AddComponent<RectTransform>();
        knobRt.SizeDelta = new Vector2(140, 140);
        knobGo.AddComponent<Image>().RaycastTarget = false;
        Fields.Set(stick, "m_Amplitude", Amplitude);
        Fields.Set(stick, "m_DeadZone", DeadZone);
        Fields.Set(stick, "m_ContainerTr", baseRt);
        Fields.Set(stick, "m_DotTr", knobRt);

        Root = Game.World.Instantiate(prototype, ui);
        Game.World.DestroyNow(prototype);
        Stick = Root.GetComponent<VisualJoystick>()!;
        Canvas = Root.GetComponent<Canvas>()!;
        Base = Root.Transform.Find("Base")!.GameObject.GetComponent<RectTransform>()!;
        Knob = Root.Transform.Find("Base/Knob")!.GameObject.GetComponent<RectTransform>()!;
        Game.Step();
    }

    public GameHarness Game { get; }
    public GameObject Root { get; }
    public VisualJoystick Stick { get; }
    public Canvas Canvas { get; }
    public RectTransform Base { get; }
    public RectTransform Knob { get; }

    public Vector2 ScreenCentre => Game.World.Input.ScreenSize / 2f;

    /// <summary>The pixel of a point given in the touch area's units (relative to the screen centre).</summary>
    public Vector2 Pixel(Vector2 canvasUnits) => ScreenCentre + canvasUnits * Canvas.ScaleFactor;

    /// <summary>The pixel at an offset (canvas units) from the base's rest position.</summary>
    public Vector2 FromRest(float x, float y) => Pixel(RestPosition + new Vector2(x, y));

    public void Hold(Vector2 pixel)
    {
        Game.World.Input.SetPointer(true, pixel);
        Game.Step();
    }

    public void Release(Vector2 pixel)
    {
        Game.World.Input.SetPointer(false, pixel);
        Game.Step();
    }

    public void AssertReleased()
    {
        Assert.False(Stick.IsTouching());
        Assert.Equal(Vector2.Zero, Stick.m_Position);
        Assert.Equal(Vector2.Zero, Stick.m_Direction);
        Assert.Equal(RestPosition, Base.AnchoredPosition);
        Assert.Equal(Vector2.Zero, Knob.AnchoredPosition);
    }

    public void Dispose() => Game.Dispose();
}
