/*
 * Loads the rig and light settings of the game scene into a CameraWorld and checks that they work
 * together. One test examines the state straight after loading: cameras off, layers split between
 * them, light pointing down. The other runs the start transition to its end in a scene that has
 * neither level nor player, counting frames against the configured durations.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Cameras;

/// <summary>The rig and the light as the game scene lists them, loaded strictly and run without a level.</summary>
public sealed class GameSceneRigTests
{
    /// <summary>The two root objects of the game scene, word for word.</summary>
    public const string GameSceneNodes = """
        {
          "name": "MainCamera",
          "components": [
            {
              "type": "MainCamera",
              "m_Camera": { "ref": "MainCamera/Camera" },
              "m_OverlayCamera": { "ref": "MainCamera/OverlayCamera" },
              "m_StartTransitionDuration": 2.5,
              "m_StartTransitionCurve": { "keys": [[0, 0, 0, 0], [1, 1, 0, 0]] },
              "m_ZoomCurve": { "keys": [[0, 0, 0, 0], [1, 1, 0, 0]] },
              "m_InGameOffset": [0, 18, -15],
              "m_InGameRot": [50, 0, 0],
              "m_InGameFOV": 40,
              "m_CombatZoomDuration": 0.6,
              "m_CombatZoomFactor": 1.4,
              "m_DeskOffset": [0, 9, -9],
              "m_DeskRot": [45, 0, 0],
              "m_DeskDuration": 0.6,
              "m_DeskCurve": { "keys": [[0, 0, 0, 0], [1, 1, 0, 0]] },
              "m_LaunchOffset": [0, 6, -38],
              "m_LaunchRot": [15, 0, 0],
              "m_MaxYValue": 40,
              "m_LaunchFOV": 50,
              "m_MetaOffset": [0, 45, -25],
              "m_MetaRot": [60, 0, 0],
              "m_MetaFOV": 45,
              "m_MetaScrollSensivity": 1,
              "m_MetaBackPrefab": null,
              "m_MetaBackHeight": -30
            }
          ],
          "children": [
            {
              "name": "Camera",
              "components": [
                {
                  "type": "Camera",
                  "m_FieldOfView": 40,
                  "m_NearClipPlane": 0.3,
                  "m_FarClipPlane": 500,
                  "m_BackgroundColor": "#0B1430",
                  "m_ClearFlags": "SolidColor",
                  "m_Depth": 0,
                  "m_CullingMask": -33,
                  "m_IsMain": true
                }
              ]
            },
            {
              "name": "OverlayCamera",
              "components": [
                {
                  "type": "Camera",
                  "m_FieldOfView": 40,
                  "m_NearClipPlane": 0.3,
                  "m_FarClipPlane": 500,
                  "m_ClearFlags": "DepthOnly",
                  "m_Depth": 1,
                  "m_CullingMask": 32
                }
              ]
            }
          ]
        },
        {
          "name": "Directional Light",
          "rotation": [50, -30, 0],
          "components": [
            {
              "type": "Light",
              "m_Type": "Directional",
              "m_Color": "#FFF4E0",
              "m_Intensity": 1
            }
          ]
        }
        """;

    /// <summary>
    /// GameSceneNodes holds two objects with a comma between them and no enclosing brackets, so it
    /// fits into the array as it stands. Nothing here defines a level or a player, so the
    /// CameraWorld properties for those have nothing to find.
    /// </summary>
    private static readonly string Scene = $$"""
        {
          "objects": [
            {{ScenePieces.Managers("FSMManager")}},
            {{GameSceneNodes}}
          ]
        }
        """;

    [Fact]
    public void The_game_scene_rig_loads_with_its_cameras_off_and_the_light_beside_it()
    {
        using var world = new CameraWorld(Scene);
        var rig = world.Rig;
        var worldCamera = rig.m_Camera!;
        var overlay = world.OverlayCamera;

        Assert.Equal("Camera", worldCamera.GameObject.Name);
        Assert.Same(rig.Transform, worldCamera.Transform.Parent);
        // Loading leaves both cameras disabled although the scene does not say so; the world
        // camera is on once play begins, as the other test checks.
        Assert.False(worldCamera.Enabled);
        Assert.False(overlay.Enabled);
        Assert.True(Color.TryParseHex("#0B1430", out var space));
        Assert.Equal(space, worldCamera.BackgroundColor);
        Assert.True(worldCamera.IsMain);
        // The overlay draws only the world widgets, on top of everything else.
        Assert.Equal(Layers.Mask("UI"), overlay.CullingMask);
        // The two masks complement each other: 32 is bit 5 alone, and -33 is all bits except that
        // one. An object is thus drawn by one camera or the other, not by both.
        Assert.Equal(0, worldCamera.CullingMask & Layers.Mask("UI"));
        Assert.True(overlay.Depth > worldCamera.Depth);

        var light = world.World.FindObjectOfType<Light>()!;
        // The light is a root object of its own, so moving or turning the rig does not change its
        // direction.
        Assert.Null(light.Transform.Parent);
        // A pitch of 50 degrees gives a downward part of about -0.77 (minus the sine of 50), well
        // past the limit.
        Assert.True(light.Direction.Y < -0.5f, $"the light should shine down, got {light.Direction}");
    }

    [Fact]
    public void Without_a_level_the_start_transition_still_runs_its_time_and_enters_play()
    {
        using var world = new CameraWorld(Scene);
        world.Enter(GamePhase.START_TRANSITION);

        int frames = 0;
        // The cap ends the loop if the phase never changes; the phase check below then fails
        // instead of the test hanging. 1000 frames are over 15 seconds of game time, against about
        // 3.5 expected.
        while (world.Fsm.CurrentPhase == GamePhase.START_TRANSITION && frames < 1000)
        {
            world.Step();
            frames++;
        }
        Assert.Equal(GamePhase.GAME, world.Fsm.CurrentPhase);
        // 0.5 s + 2.5 s + 0.5 s at 1/64 s frames; 2.5 s is no whole number of 64ths' sums, so rounding may add a step.
        Assert.InRange(frames, 32 + 160 + 32, 32 + 161 + 32);
        Assert.True(world.Rig.m_Camera!.Enabled);
        // The field of view and the rotation below are the scene's own m_InGameFOV and
        // m_InGameRot, not the round values of CameraWorld.
        Assert.Equal(40f, world.Rig.m_Camera.FieldOfView);
        Near(MathX.Euler(50, 0, 0), world.RigRotation);
        // The missing level and player must not leave a problem in the log either.
        Assert.Empty(world.Log.Problems());
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped. The dot is the cosine of half the angle between the two, so this tolerance allows a
    /// difference of about half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"expected {expected}, got {actual}");
}
