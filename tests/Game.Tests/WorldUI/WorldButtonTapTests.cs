using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.WorldUI;

/// <summary>World buttons in the running game take a finger tap at the place they show on screen.</summary>
public sealed class WorldButtonTapTests : IDisposable
{
    private readonly GameHarness m_Game = new();

    public WorldButtonTapTests()
    {
        m_Game.StartInGameScene();
        Assert.True(m_Game.RunUntil(() => Camera.Main != null, maxFrames: 600), "the game's cameras never came on");
        m_Game.Step();
    }

    public void Dispose() => m_Game.Dispose();

    /// <summary>An anchor where the main camera looks, far enough in for the button to sit in the scene.</summary>
    private Transform Anchor()
    {
        var camera = Camera.Main!;
        var anchor = new GameObject("TapAnchor");
        anchor.Transform.Position = camera.ScreenToWorldPoint(new Vector3(camera.ScreenSize / 2f + new Vector2(0, 60), 18f));
        return anchor.Transform;
    }

    /// <summary>A world button laid out as the game's templates do: on the UI layer, a canvas, a group, a button.</summary>
    private WorldButtonUI BuildButton(Transform parent)
    {
        var prototype = new GameObject("TapButton") { LayerName = "UI" };
        prototype.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 170);
        var canvas = prototype.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var group = prototype.AddComponent<CanvasGroup>();
        var buttonObject = new GameObject("Button") { LayerName = "UI" };
        buttonObject.Transform.SetParent(prototype.Transform, false);
        var rt = buttonObject.AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(40, -30);
        rt.SizeDelta = new Vector2(200, 72);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var widget = prototype.AddComponent<WorldButtonUI>();
        Fields.Set(widget, "m_Canvas", canvas);
        Fields.Set(widget, "m_CanvasGroup", group);
        Fields.Set(widget, "m_Button", button);
        var copy = m_Game.World.Instantiate(prototype, parent);
        m_Game.World.DestroyNow(prototype);
        return copy.GetComponent<WorldButtonUI>()!;
    }

    /// <summary>Where the middle of an element shows on screen, through the camera that draws its canvas.</summary>
    private static Vector2 ScreenCentre(RectTransform element)
    {
        var canvas = element.Canvas!;
        var camera = WorldCanvasHit.ViewingCamera(canvas);
        Assert.NotNull(camera);
        float u = canvas.WorldUnitsPerPixel;
        var c = element.WorldRect.Center;
        var s = camera!.WorldToScreenPoint(canvas.Transform.TransformPoint(new Vector3(c.X * u, c.Y * u, 0f)));
        Assert.True(s.Z > 0f);
        return new Vector2(s.X, s.Y);
    }

    private void Tap(Vector2 at)
    {
        m_Game.World.Input.SetPointer(true, at);
        m_Game.Step();
        m_Game.World.Input.SetPointer(false, at);
        m_Game.Step();
    }

    [Fact]
    public void A_shown_world_button_raises_onButton_when_tapped_where_it_shows()
    {
        var widget = BuildButton(Anchor());
        int taps = 0;
        widget.onButton += () => taps++;
        widget.Show(true);
        m_Game.Step();

        var buttonRect = widget.GameObject.Transform.Find("Button")!.GameObject.GetComponent<RectTransform>()!;
        var at = ScreenCentre(buttonRect);
        Assert.True(at.X > 0 && at.X < m_Game.World.Input.ScreenSize.X && at.Y > 0 && at.Y < m_Game.World.Input.ScreenSize.Y);
        Tap(at);
        Assert.Equal(1, taps);

        // Beside the button nothing happens; once hidden it takes no taps.
        Tap(at + new Vector2(0, 200));
        widget.Hide(true);
        m_Game.Step();
        Tap(at);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void The_machine_upgrade_button_template_takes_a_tap()
    {
        var template = m_Game.World.Assets.Load<Template>("Templates/Machines/WorldUpgradeUI");
        var widget = m_Game.World.Instantiate(template, Vector3.Zero, Quaternion.Identity, Anchor()).GetComponent<WorldUpgradeUI>()!;
        int taps = 0;
        widget.onButton += () => taps++;
        widget.Show(true);
        m_Game.Step();

        var buttonRect = widget.GameObject.Transform.Find("Button")!.GameObject.GetComponent<RectTransform>()!;
        Tap(ScreenCentre(buttonRect));
        Assert.Equal(1, taps);
    }
}
