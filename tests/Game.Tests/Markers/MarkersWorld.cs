/*
 * Sets up a small scene in which tests can place screen markers and read where they end up.
 * NewAssets writes the marker template and the scene to a temporary folder, and it runs before the
 * constructor body because its result goes to the base class. The constructor then sets the window
 * size, loads the scene and steps once. After that, Manager and Camera give access to the two
 * objects the tests work with.
 */
using System.Numerics;
using CustomPackages;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Markers;

/// <summary>
/// A headless world on a private assets folder: a camera at the origin looking along +z, and a screen-overlay
/// canvas holding the markers manager with 50-pixel margins on every side (540 × 960 window).
/// </summary>
public sealed class MarkersWorld : TestRig
{
    /// <summary>
    /// The marker's fields refer to its own components with "." and to the child by its name, so
    /// renaming Picto means changing both references.
    /// </summary>
    private const string Marker = """
        { "name": "Marker", "layer": "UI",
          "components": [
            { "type": "RectTransform", "m_SizeDelta": [80, 80] },
            { "type": "CanvasGroup" },
            { "type": "CustomPackages.ScreenMarker", "m_RectTransform": { "ref": ".", "component": "RectTransform" },
              "m_CanvasGroup": { "ref": ".", "component": "CanvasGroup" },
              "m_PictoTr": { "ref": "Picto", "component": "RectTransform" }, "m_PictoIcon": { "ref": "Picto", "component": "Image" } } ],
          "children": [ { "name": "Picto", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] }
        """;

    /// <summary>
    /// The text is pasted between the brackets of m_Margins, so it must be a comma-separated list
    /// of JSON objects; an empty string gives no margins.
    /// </summary>
    public MarkersWorld(string margins = """
        { "m_MarginSide": "LEFT", "m_MarginType": "PIXEL_BASED", "m_MarginSize": 50 },
        { "m_MarginSide": "TOP", "m_MarginType": "PIXEL_BASED", "m_MarginSize": 50 },
        { "m_MarginSide": "RIGHT", "m_MarginType": "PIXEL_BASED", "m_MarginSize": 50 },
        { "m_MarginSide": "BOTTOM", "m_MarginType": "PIXEL_BASED", "m_MarginSize": 50 }
        """) : base(NewAssets(margins))
    {
        // Set before the scene loads, so the canvas and its margins start from this size.
        Host.World.Input.ScreenSize = new Vector2(540, 960);
        LoadScene("Markers");
        Host.Step();
    }

    /// <summary>
    /// Read from the static instance on each call, so it is valid only once the scene has loaded.
    /// </summary>
    public ScreenMarkersManager Manager => ScreenMarkersManager.Instance!;
    public Engine.Camera Camera => World.FindObjectOfType<Engine.Camera>()!;

    /// <summary>
    /// With two dollar signs in front of the scene text, single braces are plain JSON and only the
    /// doubled ones around margins are filled in.
    /// </summary>
    private static TempAssets NewAssets(string margins) => new TempAssets("markers")
        .Write("Templates/Marker.json", Marker)
        .Write("Scenes/Markers.json", $$"""
            { "objects": [
              { "name": "Camera", "components": [ { "type": "Camera", "m_IsMain": true, "m_FieldOfView": 60 } ] },
              { "name": "Markers", "layer": "UI",
                "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
                "children": [ { "name": "Manager", "layer": "UI", "components": [
                  { "type": "RectTransform" },
                  { "type": "CustomPackages.ScreenMarkersManager", "m_MarkerPrefab": { "asset": "Templates/Marker" },
                    "m_Margins": [ {{margins}} ] } ] } ] } ] }
            """);
}
