namespace Game.Tests.Support;

/// <summary>Scene-file nodes that several test scenes lay out the same way.</summary>
public static class ScenePieces
{
    /// <summary>A plain screen or manager object: the component alone, named after it.</summary>
    public static string Screen(string type) => $$"""{ "name": "{{type}}", "components": [ { "type": "{{type}}" } ] }""";

    /// <summary>The save manager with the soft and hard currency a new player starts with.</summary>
    public static string SaveManager(int soft, int hard) =>
        $$"""{ "name": "SaveManager", "components": [ { "type": "SaveManager", "m_DefaultSCValue": {{soft}}, "m_DefaultHCValue": {{hard}} } ] }""";

    /// <summary>The camera rig as the game scene names it.</summary>
    public const string CameraRig = """{ "name": "CameraRig", "components": [ { "type": "MainCamera" } ] }""";

    /// <summary>
    /// The "Managers" root: each entry a component type (a plain object named after it) or a whole JSON node.
    /// </summary>
    public static string Managers(params string[] entries) => $$"""
        {
          "name": "Managers",
          "children": [
            {{string.Join(",\n", entries.Select(e => e.TrimStart().StartsWith('{') ? e : Screen(e)))}}
          ]
        }
        """;

    /// <summary>
    /// The "UI" root with the stick the HUD reads and the HUD itself, then the given screens
    /// (by default plain desk, online-reward and goal screens).
    /// </summary>
    public static string HudRoot(params string[] screens) =>
        StickAndHud(screens.Length > 0 ? screens : new[] { Screen("DeskView"), Screen("OnLineReawrd"), Screen("GoalView") });

    /// <summary>The "UI" root with the stick and the HUD, and only the given screens (none when none are given).</summary>
    public static string StickAndHud(params string[] screens)
    {
        return $$"""
            {
              "name": "UI",
              "children": [
                { "name": "Joystick", "components": [ { "type": "CustomPackages.VisualJoystick" } ] },
                {
                  "name": "ProgressionView",
                  "components": [
                    { "type": "CanvasGroup" },
                    {
                      "type": "ProgressionView",
                      "m_Group": { "ref": "UI/ProgressionView" },
                      "m_Joystick": { "ref": "UI/Joystick", "component": "CustomPackages.VisualJoystick" }
                    }
                  ]
                }{{string.Concat(screens.Select(screen => ",\n" + screen))}}
              ]
            }
            """;
    }
}
