using Game.Tests.Support;
using System.Numerics;
using CustomPackages;
using Engine;
using Game.Tests.Sounds;

namespace Game.Tests.Players;

/// <summary>
/// A headless world holding the player template from the repository's assets, on a walkable rectangle
/// x ∈ [−5, 5], z ∈ [−10, 10], with the phase machine, the HUD stick (driven through its output), the desk
/// screen and the online-reward pop-up, and a level with a player spot, a ship and a desk. Frames last one
/// physics step (0.02 s), so frame counts are step counts.
/// </summary>
public sealed class PlayerWorld : TestRig
{
    public const float FrameTime = 0.02f;
    public const float HalfWidth = 5f;
    public const float HalfDepth = 10f;
    public static readonly Vector3 SpotPosition = new(1, 0, -2);
    public static readonly Vector3 ShipPosition = new(0, 0, 8);
    public static readonly Vector3 DeskSpotPosition = new(4, 0, 3);

    /// <summary>
    /// <paramref name="playerOverrides"/> is a template "overrides" object for the player;
    /// <paramref name="withSound"/> adds the sound manager with the repository's "Walk" clip.
    /// </summary>
    public PlayerWorld(string extraRoots = "", string playerOverrides = "", bool withSound = false)
        : base(NewAssets(extraRoots, playerOverrides, withSound), FakeRemoteVariables.With("B_SFX_IMPLEMENTATION", true),
            FrameTime, testTypes: true, physics: true)
    {
        AudioClipLoader.Register(Host.World.Assets);
        LoadScene("PlayerTest");
    }

    private static TempAssets NewAssets(string extraRoots, string playerOverrides, bool withSound)
    {
        var scene = TestRig.Compose("player");
        if (withSound) scene.Copy("Sounds/Walk.wav");
        return scene
            .Managers(withSound
                ? new[] { "FSMManager", "IAPManager", "DeskManager", SoundWorld.SceneNode(WalkSound) }
                : new[] { "FSMManager", "IAPManager", "DeskManager" })
            .Hud()
            .Level(SpotPosition, new[] { "Wood" }, ShipPosition, new Vector2(2 * HalfWidth, 2 * HalfDepth), $$"""
                {
                  "name": "Desk",
                  "components": [ { "type": "Desk_Character", "m_DeskSpot": { "ref": "Level/Desk/Spot" } } ],
                  "children": [ { "name": "Spot", "position": {{V(DeskSpotPosition)}}, "rotation": [0, 90, 0] } ]
                }
                """)
            .Player(playerOverrides)
            .Root(extraRoots)
            .Write("PlayerTest");
    }

    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;
    public Player Player => Player.Instance!;
    public FSMManager Fsm => FSMManager.Instance!;
    public VisualJoystick Stick => ProgressionView.Instance!.m_Joystick!;
    public PlayerAnimator Animator => Player.GetAnimator()!;
    public Vector3 Position => Player.Transform.Position;

    public void Frames(int count = 1) => Host.Step(count);

    /// <summary>The first frame (the phase machine enters LOADING), then play, then one frame.</summary>
    public void StartPlaying(float speed = 5f)
    {
        Frames();
        Fsm.ChangePhase(GamePhase.GAME);
        Player.Speed = speed;
        Frames();
    }

    public void Hold(float x, float y) => Stick.m_Position = new Vector2(x, y);

    public void Release() => Stick.m_Position = Vector2.Zero;

    /// <summary>A trigger box on a layer, with a component of type T on it.</summary>
    public T AddZone<T>(string layer, Vector3 position, Vector3 size) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name + "_" + layer) { LayerName = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go.AddComponent<T>();
    }

    private static string V(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    private const string WalkSound = """{ "m_SoundKey": "Walk", "m_Volume": 0.5, "m_SoundSource": { "asset": "Sounds/Walk" } }""";

    /// <summary>A currency pickup from the repository's templates, lying on the ground.</summary>
    public Currency AddPickup(string currency, Vector3 position) =>
        World.Instantiate(World.Assets.Load<Template>("Templates/Currencies/" + currency), position, Quaternion.Identity)
            .GetComponent<Currency>()!;

    public CurrencyData Data(string currency) => World.Assets.Load<CurrencyData>("Currencies/" + currency);
}
