namespace Game.Tests.Support;

/// <summary>Scene-file nodes that several test scenes lay out the same way.</summary>
public static class ScenePieces
{
    /// <summary>A plain screen object: the component alone, named after it.</summary>
    public static string Screen(string type) => $$"""{ "name": "{{type}}", "components": [ { "type": "{{type}}" } ] }""";

    /// <summary>
    /// The "UI" root with the stick the HUD reads and the HUD itself, then the given screens
    /// (by default plain desk, online-reward and goal screens).
    /// </summary>
    public static string HudRoot(params string[] screens)
    {
        if (screens.Length == 0) screens = new[] { Screen("DeskView"), Screen("OnLineReawrd"), Screen("GoalView") };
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
                },
                {{string.Join(",\n", screens)}}
              ]
            }
            """;
    }
}
