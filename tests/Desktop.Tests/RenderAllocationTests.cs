/*
 * Checks that drawing a frame allocates no managed memory once the first frames have passed. Build
 * fills a headless world with meshes, particles, a line and two canvases, then a DesktopHost opens
 * a window on that world. The test wraps the world's Render delegate to measure the bytes
 * allocated around each call, and steps the host until it stops. The renderer's own counts are
 * checked as well, so that a zero cannot come from a scene that was not drawn.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the window is opened inside the test process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderAllocationTests
{
    private readonly DisplayFixture m_Display;

    public RenderAllocationTests(DisplayFixture display) => m_Display = display;

    private static RectTransform Ui(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Every kind of thing the renderer draws, in one small world.</summary>
    private static void Build(World world)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogEndDistance = 50;
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 3, -8);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>();
        foreach (var (type, x) in new[] { (PrimitiveType.Cube, -2f), (PrimitiveType.Sphere, 0f), (PrimitiveType.Capsule, 2f) })
        {
            var go = new GameObject(type.ToString());
            go.Transform.Position = new Vector3(x, 0, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = type;
            // Only the capsule, at x = 2, passes x > 1 and gets alpha 0.5; it is the one
            // transparent draw the test expects among three mesh draws.
            r.Material = new Material("Standard", new Color(0.8f, 0.3f, 0.3f, x > 1 ? 0.5f : 1f));
        }
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.EmissionRate = 100;
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        // Three points make the two line segments counted at the end.
        line.SetPositions(new[] { new Vector3(-3, 0, -1), new Vector3(0, 1, -1), new Vector3(3, 0, -1) });

        var canvas = new GameObject("UI");
        canvas.AddComponent<Canvas>();
        var bar = Ui("Bar", canvas.Transform, new Vector2(600, 80));
        var fill = bar.GameObject.AddComponent<Image>();
        fill.FillMethod = ImageFillMethod.Radial360;
        fill.FillAmount = 0.4f;
        bar.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        var label = Ui("Label", canvas.Transform, new Vector2(800, 300)).GameObject.AddComponent<Text>();
        // Mixes bold, colour, a sprite, Chinese characters and wrapping, so that the different
        // paths of text drawing are all measured.
        label.Value = "<b>Oxygen</b> <color=#FFD040>1,250</color> <sprite name=\"Coin\"> 氧气 wraps onto a second line";

        var tag = new GameObject("Tag");
        tag.Transform.Position = new Vector3(0, 2, 0);
        var worldCanvas = tag.AddComponent<Canvas>();
        worldCanvas.RenderMode = CanvasRenderMode.WorldSpace;
        tag.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 60);
        Ui("Text", tag.Transform, new Vector2(200, 60)).GameObject.AddComponent<Text>().Value = "Lv 3";
        _ = world;
    }

    [Fact]
    public void Once_warmed_up_the_render_pass_allocates_nothing()
    {
        m_Display.Require();
        using var headless = new HeadlessHost();
        var world = headless.World;
        Build(world);
        using var host = new DesktopHost(world, new DesktopHostOptions { MaxFrames = 40, Antialiasing = false, FixedFrameTime = 1 / 60f });
        host.Open();
        // Taken after Open, so that the wrapper below encloses the render pass the host will run.
        var render = world.Render!;
        long allocated = 0;
        int measured = 0;
        world.Render = () =>
        {
            // The counter covers the current thread only, so allocations on other threads do not
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            render();
            // Frames up to 20 are warm-up, in which caches and buffers may still grow. With
            // MaxFrames at 40, frames 21 to 40 are measured, which gives the 20 expected below.
            if (world.Time.FrameCount > 20)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                measured++;
            }
        };
        while (host.Step()) { }
        var stats = host.Renderer.Stats;
        Assert.Equal(20, measured);
        Assert.Equal(3, stats.MeshDraws);
        Assert.Equal(1, stats.TransparentDraws);
        Assert.True(stats.Particles > 0);
        Assert.Equal(2, stats.LineSegments);
        Assert.Equal((1, 1), (stats.OverlayCanvases, stats.WorldCanvases));
        // The three graphics are the bar's image, the label and the text on the world-space tag.
        Assert.Equal(3, stats.UiGraphics);
        Assert.Equal(0, allocated);
    }
}
