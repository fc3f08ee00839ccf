using Engine;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The real game scene with the menu screens built from their templates under the UI root.</summary>
internal sealed class ScreensGame : IDisposable
{
    public ScreensGame(bool android = false, bool testTools = false)
    {
        Game = new GameHarness();
        Game.StartInGameScene();
        Game.Step();
        global::Platform.PlatformServices.AppInfo.IsAndroid = android;
        if (testTools) Jx.GameTest.isEnabled = true;
        var ui = Game.World.FindObjectOfType<UIBinding>()!.Transform;
        // Fresh copies from the templates, whatever the scene carries already, each where the scene had it: the
        // screens drawn later take the taps.
        var olds = Game.World.FindObjectsOfType<SettingsView>(true).Select(v => v.GameObject)
            .Concat(Game.World.FindObjectsOfType<SettingPopUpView>(true).Select(v => v.GameObject))
            .Concat(Game.World.FindObjectsOfType<ExitPopUpView>(true).Select(v => v.GameObject)).ToList();
        var places = olds.ToDictionary(o => o.Name, o => o.Transform.SiblingIndex);
        foreach (var old in olds) Game.World.DestroyNow(old);
        foreach (var name in new[] { "SettingsView", "SettingPopUpView", "ExitPopUpView" }.OrderBy(n => places.GetValueOrDefault(n, int.MaxValue)))
        {
            var fresh = Game.World.Instantiate(Game.World.Assets.Load<Template>("Templates/UI/Screens/" + name), ui);
            if (places.TryGetValue(name, out int index)) fresh.Transform.SetSiblingIndex(index);
        }
        Game.Step();
    }

    public GameHarness Game { get; }
    public World World => Game.World;
    public Player Player => Player.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public SettingPopUpView Popup => SettingPopUpView.Instance!;
    public ExitPopUpView Exit => ExitPopUpView.Instance!;
    public SettingsView Corner => SettingsView.Instance!;

    public T Find<T>(GameObject root, string path) where T : Component =>
        root.Transform.Find(path)!.GameObject.GetComponent<T>()!;

    /// <summary>Opens the settings pop-up through the player and lets it fade in.</summary>
    public void OpenSettings()
    {
        Player.EnableSetting(true);
        Game.Step(30);
    }

    public void CloseSettings()
    {
        Finger.TapWhenReachable(Game, Popup.Transform.Find("Panel/BackButton")!.GameObject);
        Game.Step(30);
    }

    public void Dispose() => Game.Dispose();
}
