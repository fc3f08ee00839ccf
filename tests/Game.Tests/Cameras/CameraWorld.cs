/*
 * Builds the scene that the camera tests run in and gives them short access to its parts. The
 * constructor writes a scene and the meta background template to temporary assets, then loads the
 * scene by name; a test may pass its own scene JSON instead of the default. Tests then call Enter
 * or StartPlaying to reach a phase, step frames, and compare the rig with the constants here,
 * which are the values the scene was built from.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Cameras;

/// <summary>
/// A headless world with a phase machine, a camera rig with round editor values, a level (spaceship and player
/// spot) and a stand-in player. Frames last 1/64 s so that the blends' sums are exact and frame counts can be
/// asserted exactly: a 0.5 s blend takes 32 steps, a 1 s zoom 64.
/// </summary>
public sealed class CameraWorld : TestRig
{
    public const float FrameTime = 1f / 64f;

    public static readonly Vector3 InGameOffset = new(0, 10, -10);
    public static readonly Vector3 InGameRot = new(45, 0, 0);
    /// <summary>
    /// RigNode spells this number out instead of inserting the constant, as it does for
    /// CombatFactor, MaxY, LaunchFov, MetaFov and MetaBackHeight. Change both places together, or
    /// the tests will expect a value the rig does not have.
    /// </summary>
    public const float InGameFov = 40f;
    public const float StartTransitionDuration = 0.5f;
    public const float CombatFactor = 2f;
    public static readonly Vector3 DeskOffset = new(0, 4, -6);
    public static readonly Vector3 DeskRot = new(30, 10, 0);
    public static readonly Vector3 LaunchOffset = new(0, 5, -20);
    public static readonly Vector3 LaunchRot = new(10, 0, 0);
    public const float MaxY = 12f;
    public const float LaunchFov = 55f;
    public static readonly Vector3 MetaOffset = new(0, 50, -30);
    public static readonly Vector3 MetaRot = new(60, 0, 0);
    public const float MetaFov = 35f;
    public const float MetaBackHeight = -10f;

    public static readonly Vector3 SpaceshipPosition = new(20, 0, 40);
    public static readonly Vector3 PlayerSpotPosition = new(0, 0, 0);

    /// <summary>Straight line from (0, 0) to (1, 1): the blend's share is t itself.</summary>
    public const string LinearCurve = """{ "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] }""";

    public CameraWorld(string sceneJson = "")
        : base(new TempAssets("camera")
                .Write("Scenes/CameraTest.json", sceneJson.Length > 0 ? sceneJson : Scene)
                .Write("Templates/MetaBack.json", """{ "name": "MetaBack" }"""),
            new FakeRemoteVariables(), FrameTime, testTypes: true)
    {
        // The name has to match the scene file written in the base call above.
        LoadScene("CameraTest");
    }

    /// <summary>
    /// These properties look their object up at each use and assert that it exists. A custom scene
    /// without a level or a player therefore cannot use Spaceship, PlayerSpot or Player.
    /// </summary>
    public MainCamera Rig => MainCamera.Instance!;
    public FSMManager Fsm => FSMManager.Instance!;
    public Engine.Camera WorldCamera => Rig.m_Camera!;
    public Engine.Camera OverlayCamera => World.FindObject("OverlayCamera", includeInactive: true)!.GetComponent<Engine.Camera>()!;
    public FakePlayer Player => World.FindObjectOfType<FakePlayer>(includeInactive: true)!;
    public Transform Spaceship => World.FindObject("Spaceship")!.Transform;
    public Transform PlayerSpot => World.FindObject("PlayerSpot")!.Transform;

    public Vector3 RigPosition => Rig.Transform.Position;
    public Quaternion RigRotation => Rig.Transform.Rotation;

    /// <summary>Runs the first frame (the phase machine starts and enters LOADING), then enters the phase.</summary>
    public void Enter(GamePhase phase)
    {
        // Only a machine still in INITIALIZE gets a frame here; a later call changes the phase
        // without advancing time.
        if (Fsm.CurrentPhase == GamePhase.INITIALIZE) Step();
        Fsm.ChangePhase(phase);
    }

    /// <summary>LOADING, then play without the start transition, then one frame so the rig follows the player.</summary>
    public void StartPlaying()
    {
        Enter(GamePhase.GAME);
        Step();
    }

    /// <summary>
    /// The invariant culture keeps the JSON valid: with a decimal comma, 0.5 would be written as
    /// 0,5 and read as two array elements.
    /// </summary>
    private static string V(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>
    /// In this doubled-dollar raw string single braces are JSON and double braces insert a value.
    /// The camera references are paths from the root object, so renaming a child means changing its
    /// reference too.
    /// </summary>
    public static string RigNode => $$"""
        {
          "name": "MainCamera",
          "components": [
            {
              "type": "MainCamera",
              "m_Camera": { "ref": "MainCamera/WorldCamera" },
              "m_OverlayCamera": { "ref": "MainCamera/OverlayCamera" },
              "m_StartTransitionDuration": {{StartTransitionDuration.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
              "m_StartTransitionCurve": {{LinearCurve}},
              "m_ZoomCurve": {{LinearCurve}},
              "m_InGameOffset": {{V(InGameOffset)}},
              "m_InGameRot": {{V(InGameRot)}},
              "m_InGameFOV": 40,
              "m_CombatZoomDuration": 0.5,
              "m_CombatZoomFactor": 2,
              "m_DeskOffset": {{V(DeskOffset)}},
              "m_DeskRot": {{V(DeskRot)}},
              "m_DeskDuration": 0.5,
              "m_DeskCurve": {{LinearCurve}},
              "m_LaunchOffset": {{V(LaunchOffset)}},
              "m_LaunchRot": {{V(LaunchRot)}},
              "m_MaxYValue": 12,
              "m_LaunchFOV": 55,
              "m_MetaOffset": {{V(MetaOffset)}},
              "m_MetaRot": {{V(MetaRot)}},
              "m_MetaFOV": 35,
              "m_MetaBackPrefab": { "asset": "Templates/MetaBack" },
              "m_MetaBackHeight": -10
            }
          ],
          "children": [
            { "name": "WorldCamera", "components": [ { "type": "Camera", "m_FieldOfView": 60, "m_IsMain": true } ] },
            { "name": "OverlayCamera", "components": [ { "type": "Camera", "m_FieldOfView": 60, "m_ClearFlags": "DepthOnly", "m_Depth": 1 } ] }
          ]
        }
        """;

    /// <summary>
    /// The player starts at (5, 0, 5), away from both the player spot at the origin and the
    /// spaceship at (20, 0, 40), so a test can tell from the rig's position which of them it
    /// follows.
    /// </summary>
    public static string Scene => $$"""
        {
          "objects": [
            {{ScenePieces.Managers("FSMManager")}},
            {{RigNode}},
            {
              "name": "Level",
              "components": [
                { "type": "Level", "m_PlayerSpot": { "ref": "Level/PlayerSpot" }, "m_SpaceshipTr": { "ref": "Level/Spaceship" } }
              ],
              "children": [
                { "name": "PlayerSpot", "position": {{V(PlayerSpotPosition)}} },
                { "name": "Spaceship", "position": {{V(SpaceshipPosition)}} }
              ]
            },
            { "name": "Player", "position": [5, 0, 5], "components": [ { "type": "Game.Tests.Cameras.FakePlayer" } ] }
          ]
        }
        """;
}
