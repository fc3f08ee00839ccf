using System.Numerics;
using Desktop.Tests.Support;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Opaque parts merged into batches, and round shapes drawn coarser where the difference is under a pixel.</summary>
public sealed class BatchedDrawingTests : IClassFixture<DisplayFixture>
{
    // A mirrored cube beside a plain one, a lit sphere below and a textured-free unlit plate: all merged.
    private const string Scene = """
        { "objects": [
          { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "m_BackgroundColor": "#3366CC", "m_FieldOfView": 60 } ] },
          { "name": "Sun", "components": [ { "type": "Light", "m_Color": "#FFFFFF", "m_Intensity": 1 } ] },
          { "name": "Mirrored", "position": [-1.5, 1.5, 0], "scale": [-2, 2, 2], "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#FF0000" } ] } ] },
          { "name": "Plain", "position": [1.5, 1.5, 0], "scale": 2, "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#00FF00" } ] } ] },
          { "name": "Ball", "position": [-1.5, -1.5, 0], "scale": 2, "components": [ { "type": "MeshRenderer", "m_Primitive": "Sphere", "m_Materials": [ { "m_Color": "#FFFF00" } ] } ] },
          { "name": "Plate", "position": [1.5, -1.5, 0], "rotation": [0, 180, 0], "scale": 2, "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad", "m_Materials": [ { "m_Shader": "Unlit/Color", "m_Color": "#FF00FF" } ] } ] },
          { "name": "Behind", "position": [1.5, -1.5, 1], "scale": 2, "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad", "m_Materials": [ { "m_Shader": "Unlit/Color", "m_Color": "#FFFFFF" } ] } ] }
        ] }
        """;

    private readonly DisplayFixture m_Display;

    public BatchedDrawingTests(DisplayFixture display) => m_Display = display;

    [Fact]
    public void Merged_parts_keep_their_colours_a_mirrored_part_shows_its_outside_and_a_back_face_stays_hidden()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        temp.Write("assets/Scenes/Batched.json", Scene);
        var shot = temp.File("batched.png");
        var result = DesktopProgram.Run(
            new[] { "--assets", temp.File("assets"), "--scene", "Batched", "--frames", "3", "--fixed-dt", "0.016", "--screenshot", shot, "--data-dir", temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = PngImage.Read(shot);

        // Both cubes face the light head-on: full colour. A mirrored part whose corners kept their order would
        // show the inside of its far face, unlit.
        png.AssertNear(132, 342, (255, 0, 0));
        png.AssertNear(408, 342, (0, 255, 0));
        // The sphere's middle faces the light.
        png.AssertNear(138, 618, (255, 255, 0));
        // The plate is turned away (culled); the quad behind it shows.
        png.AssertNear(402, 618, (255, 255, 255));
    }

    [Fact]
    public void A_round_primitive_is_drawn_coarser_only_where_the_difference_stays_under_half_a_pixel()
    {
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(540, 960);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        var levels = sphere.CoarserLevels;

        Mesh At(float distance, float scale, Mesh? mesh = null)
        {
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0, 0, distance);
            var box = new Bounds(new Vector3(0, 0, distance), new Vector3(scale * 0.5f));
            return SceneRenderer.Coarsest(mesh ?? sphere, m, box, cam, Vector3.Zero, Vector3.UnitZ);
        }

        // 960 px over 2·tan 30° of height: about 83 px per unit at a distance of 10.
        Assert.Same(sphere, At(10f, 2f));
        Assert.Same(levels[^1].Mesh, At(100f, 0.5f));
        var mid = At(10f, 0.3f);
        Assert.NotSame(sphere, mid);
        Assert.NotSame(levels[^1].Mesh, mid);
        // What it picks is within half a pixel there, and the next coarser one would not be.
        int i = levels.ToList().FindIndex(l => ReferenceEquals(l.Mesh, mid));
        float pixelsPerMeshUnit = 0.3f * 960f / (2f * (10f - 0.15f * MathF.Sqrt(3f)) * MathF.Tan(MathF.PI / 6f));
        Assert.True(levels[i].Error * pixelsPerMeshUnit <= 0.5f);
        Assert.True(levels[i + 1].Error * pixelsPerMeshUnit > 0.5f);
        // Reaching through the near plane, or any mesh without levels, stays as it is.
        Assert.Same(sphere, At(0.2f, 0.3f));
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        Assert.Same(cube, At(100f, 0.5f, cube));
    }
}
