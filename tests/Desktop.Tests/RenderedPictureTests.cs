/*
 * Renders a scene written as JSON through the real program and compares single pixels of the
 * screenshot with colours worked out beforehand. The test writes the scene and, if there is one,
 * the game font into a temporary assets folder, runs three fixed frames and reads the picture
 * back. Each object in the scene exists for one or more of the pixel checks, so moving or resizing
 * it means working out the matching coordinates again. The text is judged by counting pixels in
 * colour ranges, as its exact shapes depend on the font.
 */
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Draws a small scene of known shapes and checks the pixels where each one must be.</summary>
public sealed class RenderedPictureTests : IClassFixture<DisplayFixture>
{
    /// <summary>
    /// Positions convert to pixels as follows. The camera sits at z = -10 with a 60 degree field of
    /// view, so in a picture 960 high one unit at distance d covers about 480 / tan(30°) / d, or
    /// 831 / d pixels, measured from the centre (270, 480). The Front quad at (1.5, -1.8, -4) is 6
    /// units away, at about 139 pixels a unit, so its centre lands near (478, 729). Overlay sizes
    /// are in canvas units, two to a pixel here: the 200 unit Corner covers 100 pixels.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Settings", "components": [ { "type": "SceneRenderSettings", "m_Fog": true, "m_FogColor": "#C0C0C0", "m_FogStartDistance": 20, "m_FogEndDistance": 40, "m_AmbientColor": "#202020" } ] },
          { "name": "Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "m_BackgroundColor": "#3366CC", "m_FieldOfView": 60 } ] },
          { "name": "Sun", "components": [ { "type": "Light", "m_Color": "#FFFFFF", "m_Intensity": 1 } ] },
          { "name": "Near", "scale": 3, "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#FF0000" } ] } ] },
          { "name": "Back", "position": [-1.5, -1.8, -4], "rotation": [0, 180, 0], "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad", "m_Materials": [ { "m_Color": "#FFFFFF" } ] } ] },
          { "name": "Front", "position": [1.5, -1.8, -4], "components": [ { "type": "MeshRenderer", "m_Primitive": "Quad", "m_Materials": [ { "m_Color": "#FFFFFF" } ] } ] },
          { "name": "Far", "position": [0, 20, 60], "scale": 10, "components": [ { "type": "MeshRenderer", "m_Primitive": "Cube", "m_Materials": [ { "m_Color": "#00FF00" } ] } ] },
          { "name": "Tag", "position": [0, -0.19, -8], "components": [ { "type": "RectTransform", "m_SizeDelta": [200, 200] }, { "type": "Canvas", "m_RenderMode": "WorldSpace", "m_WorldUnitsPerPixel": 0.001 } ],
            "children": [ { "name": "Plate", "components": [ { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] }, { "type": "Image", "m_Color": "#00FFFF" } ] } ] },
          { "name": "NearBadge", "position": [-1, 1, -6], "components": [ { "type": "RectTransform", "m_SizeDelta": [80, 80] }, { "type": "Canvas", "m_RenderMode": "WorldSpace", "m_WorldUnitsPerPixel": 0.005 } ],
            "children": [ { "name": "Plate", "components": [ { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] }, { "type": "Image", "m_Color": "#FF8800" } ] } ] },
          { "name": "FarDisc", "position": [-2, 2, -2], "components": [ { "type": "RectTransform", "m_SizeDelta": [400, 400] }, { "type": "Canvas", "m_RenderMode": "WorldSpace", "m_WorldUnitsPerPixel": 0.005 } ],
            "children": [ { "name": "Plate", "components": [ { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] }, { "type": "Image", "m_Color": "#884400" } ] } ] },
          { "name": "UI", "components": [ { "type": "Canvas", "m_SortingOrder": -5 } ], "children": [
            { "name": "Corner", "components": [ { "type": "RectTransform", "m_AnchorMin": [0, 1], "m_AnchorMax": [0, 1], "m_Pivot": [0, 1], "m_SizeDelta": [200, 200] }, { "type": "Image", "m_Color": "#00FF00" } ] },
            { "name": "Hidden", "components": [ { "type": "RectTransform", "m_AnchorMin": [1, 1], "m_AnchorMax": [1, 1], "m_Pivot": [1, 1], "m_SizeDelta": [200, 200] }, { "type": "CanvasGroup", "m_Alpha": 0 }, { "type": "Image", "m_Color": "#FF0000" } ] },
            { "name": "Quarter", "components": [ { "type": "RectTransform", "m_AnchorMin": [0.5, 1], "m_AnchorMax": [0.5, 1], "m_Pivot": [0.5, 1], "m_SizeDelta": [200, 100] }, { "type": "Image", "m_Color": "#FF00FF", "m_FillMethod": "Horizontal", "m_FillAmount": 0.25 } ] },
            { "name": "OnTop", "components": [ { "type": "RectTransform", "m_AnchoredPosition": [0, -160], "m_SizeDelta": [40, 40] }, { "type": "Image", "m_Color": "#FFFF00" } ] },
            { "name": "Panel", "components": [ { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 0], "m_Pivot": [0.5, 0], "m_SizeDelta": [0, 200] }, { "type": "Image", "m_Color": "#000000" } ],
              "children": [ { "name": "Label", "components": [ { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] }, { "type": "Text", "m_Text": "<b>HELLO</b> <color=#FF0000>RED</color>", "m_FontSize": 90, "m_Color": "#FFFFFF" } ] } ] }
          ] }
        ] }
        """;

    private readonly DisplayFixture m_Display;

    public RenderedPictureTests(DisplayFixture display) => m_Display = display;

    [Fact]
    public void Lit_fogged_meshes_and_the_overlay_land_where_they_belong()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        temp.Write("assets/Scenes/Picture.json", Scene);
        // The program reads its assets from the temporary folder, so the font has to be copied in
        // beside the scene.
        var font = Path.Combine(DesktopProgram.RepositoryAssets, "Fonts", "GameFont.ttf");
        if (File.Exists(font))
        {
            Directory.CreateDirectory(temp.File("assets/Fonts"));
            File.Copy(font, temp.File("assets/Fonts/GameFont.ttf"));
        }
        var shot = temp.File("picture.png");
        var result = DesktopProgram.Run(
            new[] { "--assets", temp.File("assets"), "--scene", "Picture", "--frames", "3", "--fixed-dt", "0.016", "--screenshot", shot, "--data-dir", temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The clear colour where nothing is drawn; fog does not tint the background.
        png.AssertNear(30, 800, (0x33, 0x66, 0xCC));
        // The near cube faces the light head-on: full red, lit.
        png.AssertNear(270, 440, (255, 0, 0));
        // Of two quads, the one facing the camera shows; the other shows its back, which is culled.
        png.AssertNear(480, 730, (255, 255, 255));
        // The Back quad is centred here but turned by 180 degrees, so the background shows
        // through.
        png.AssertNear(60, 730, (0x33, 0x66, 0xCC));
        // The far cube is past the fog's end: pure fog colour.
        png.AssertNear(270, 242, (0xC0, 0xC0, 0xC0));
        // Overlay images: on top of the 3D scene, faded out by their group, cut by their fill.
        png.AssertNear(25, 25, (0, 255, 0));
        // The Hidden image covers this corner, but its group's alpha of 0 leaves the clear colour.
        png.AssertNear(515, 25, (0x33, 0x66, 0xCC));
        // Quarter is 100 pixels wide and centred, from x = 220 to 320. A horizontal fill of 0.25
        // paints only up to 245, so 228 is magenta and 300 is background.
        png.AssertNear(228, 25, (255, 0, 255));
        png.AssertNear(300, 25, (0x33, 0x66, 0xCC));
        // OnTop covers about 260 to 280 across and 550 to 570 down, inside the larger Tag panel.
        // The check at x = 300 is therefore beside OnTop but still on Tag, which spans about 228
        // to 312.
        png.AssertNear(270, 560, (255, 255, 0));
        // A world-space panel right before the camera still draws under the screen overlay, whatever its order.
        png.AssertNear(300, 560, (0, 255, 255));
        // Of two world-space panels one behind the other, the nearer shows over the farther, though listed first.
        png.AssertNear(62, 272, (0xFF, 0x88, 0x00));
        // Both panels are centred near (62, 272). NearBadge is about 83 pixels wide and ends near
        // x = 104, while FarDisc is about 208 wide and reaches 166, so at x = 130 only the farther
        // one is left.
        png.AssertNear(130, 272, (0x88, 0x44, 0x00));
        // The label draws white and red letters on its black panel.
        int white = 0, red = 0, black = 0;
        // The panel is 200 canvas units high, which makes it the bottom 100 rows of the picture.
        for (int y = 860; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                var p = png[x, y];
                // The ranges leave gaps between them, so the blended pixels at letter edges mostly
                // fall into none of the three counts.
                if (p.R > 200 && p.G > 200 && p.B > 200) white++;
                else if (p.R > 200 && p.G < 60 && p.B < 60) red++;
                else if (p.R < 20 && p.G < 20 && p.B < 20) black++;
            }
        Assert.True(white > 100, $"{white} white text pixels");
        Assert.True(red > 50, $"{red} red text pixels");
        // The panel covers 540 by 100, or 54000 pixels; the low limit leaves room for the letters.
        Assert.True(black > 20000, $"{black} panel pixels");
    }
}
