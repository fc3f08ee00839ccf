using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Selling;

/// <summary>
/// A headless world with the real player template, the save manager, the desk screen, the reward feedback
/// screen, the ad manager and the bag manager, and a level whose currencies are Wood (price 1) and Gold
/// (price 3) unless told otherwise. Frames last one physics step (0.02 s).
/// </summary>
public sealed class SellingWorld : TestRig
{
    public const float PhysicsStep = 0.02f;
    public const int StartMoney = 40;
    public static readonly Vector3 SpotPosition = new(1, 0, -2);
    public static readonly Vector3 ShipPosition = new(1, 0, 2);

    /// <param name="playerMoney">Whether the player names its money asset (else the bag manager's is used).</param>
    /// <param name="extraCurrency">JSON of one more currency asset "Currencies/Extra", added to the level's list.</param>
    public SellingWorld(int minRvSellAmount = 0, bool playerMoney = true, string? extraCurrency = null)
        : base(NewAssets(minRvSellAmount, playerMoney, extraCurrency), new FakeRemoteVariables(), PhysicsStep, testTypes: true, physics: true) =>
        LoadScene("SellingTest");

    private static TempAssets NewAssets(int minRvSellAmount, bool playerMoney, string? extraCurrency)
    {
        var scene = TestRig.Compose("selling");
        if (extraCurrency != null) scene.Asset("Currencies/Extra", extraCurrency);
        var currencies = extraCurrency != null ? new[] { "Wood", "Gold", "Extra" } : new[] { "Wood", "Gold" };
        return scene
            .Managers(ScenePieces.SaveManager(StartMoney, 0), "FSMManager", "IAPManager", "DeskManager", "BonusManager", "TrackerManager",
                ScenePieces.CameraRig, "AdManager", $$"""
                { "name": "BagManager", "components": [ { "type": "BagManager", "m_MoneyData": { "asset": "Currencies/Money" }, "m_MinRvSellAmount": {{minRvSellAmount}} } ] }
                """)
            .Hud(ScenePieces.Screen("DeskView"), ScenePieces.Screen("BonusFeedbacksView"), ScenePieces.Screen("OnLineReawrd"), ScenePieces.Screen("GoalView"))
            .Level(SpotPosition, currencies, ShipPosition)
            .Player(playerMoney ? """{ "": { "Player": { "m_MoneyData": { "asset": "Currencies/Money" } } } }""" : "")
            .Write("SellingTest");
    }

    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;
    public Player Player => Player.Instance!;
    public PlayerStack Stack => Player.m_Stack!;
    public BagManager Bag => BagManager.Instance!;
    public DeskView Desk => DeskView.Instance!;
    public BonusFeedbacksView Feedback => BonusFeedbacksView.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public FSMManager Fsm => FSMManager.Instance!;

    /// <summary>The text the reward feedback shows now.</summary>
    public string FeedbackText => Feedback.LastValue;

    public CurrencyData Data(string name) => World.Assets.Load<CurrencyData>("Currencies/" + name);

    public int Count(string name) => Stack.GetCurrencyCount(Data(name));

    public void Frames(int count = 1) => Host.Step(count);

    /// <summary>The first frame, then play: the level's currencies join the stack and the lines are built.</summary>
    public void StartPlaying()
    {
        Frames();
        Fsm.ChangePhase(GamePhase.GAME);
        Player.Speed = 5f;
        Frames();
    }

    public void Carry(string name, int amount) => Stack.GiveCurrency(Data(name), amount);

    public IReadOnlyList<string> Infos() => Log.Infos();

    public IReadOnlyList<string> Problems() => Log.Problems();
}
