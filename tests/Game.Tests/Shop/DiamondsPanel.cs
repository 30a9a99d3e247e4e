using HazardSprint.Game.Flow;
using HazardSprint.Game.Shop;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Services.Store;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Shop;

/// <summary>The shipped game on its start menu with a store already played on, driven through the diamonds panel's controls.</summary>
public sealed class DiamondsPanel
{
    public const string Root = ScenePaths.DiamondsPanel;

    public DiamondsPanel(int coins, int diamonds, RedeemSettings? settings = null, bool writeDiamonds = true, IPreferences? prefs = null)
    {
        Store = prefs ?? new MemoryPreferences();
        Store.SetInt(PreferenceKeys.FirstTime, 1);
        Store.SetInt(PreferenceKeys.CurrentSelectedCar, 0);
        Store.SetInt(PreferenceKeys.Coins, coins);
        if (writeDiamonds) Store.SetInt(PreferenceKeys.Diamonds, diamonds);
        Game = new GameHarness(Store, redeem: settings).Start();
    }

    public GameHarness Game { get; }

    /// <summary>The store the game plays on.</summary>
    public IPreferences Store { get; }

    /// <summary>The store, when it is the memory store (the default).</summary>
    public MemoryPreferences Preferences => Store as MemoryPreferences ?? throw new InvalidOperationException("the panel plays on another store");

    /// <summary>True while a redeem mail is on its way (it outlives scene reloads).</summary>
    public bool Sending => RedeemMailer.For(Game.Runtime).IsSending;

    public ConvertRedeemManager Manager => ConvertRedeemManager.Instance ?? throw new InvalidOperationException("the panel was never opened");

    public bool IsOpen => Game.Find(Root).ActiveInHierarchy;

    public string Coins => Text("Card/CoinsBox/Value");

    public string Diamonds => Text("Card/DiamondsBox/Value");

    public string Status => Text("Card/Status");

    public string IdShown => Text("Card/IdShown");

    public string Note8K => Text("Card/Redeem8KButton/Cost");

    public bool NotEnoughShown => Game.Find(Root + "/Card/NotEnoughPanel").ActiveInHierarchy;

    public InputField IdField => Game.Find(Root + "/Card/IdField").GetComponent<InputField>()!;

    /// <summary>Opens the panel with the menu's Diamonds button.</summary>
    public DiamondsPanel Open()
    {
        Game.Find(ScenePaths.ConvertButton).GetComponent<Button>()!.Click();
        Game.Frame();
        return this;
    }

    /// <summary>Clicks a control of the panel's card, as the player would.</summary>
    public void Click(string control) => Game.Find(Root + "/Card/" + control).GetComponent<Button>()!.Click();

    public Button Control(string control) => Game.Find(Root + "/Card/" + control).GetComponent<Button>()!;

    /// <summary>Types an ID into the field and submits it.</summary>
    public void EnterId(string id)
    {
        IdField.Value = id;
        Click("SetIdButton");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of real time pass; returns the frames run.</summary>
    public int RunUntil(Func<bool> done, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        int frames = 0;
        while (!done() && DateTime.UtcNow < until)
        {
            Game.Frame();
            frames++;
            Thread.Sleep(2);
        }

        Assert.True(done(), $"still waiting after {frames} frames; the panel says '{Status}'");
        return frames;
    }

    private string Text(string path) => Game.Find(Root + "/" + path).GetComponent<Text>()!.Value;
}
