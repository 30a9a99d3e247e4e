using HazardSprint.Game.Ads;
using HazardSprint.Game.Flow;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Services;
using HazardSprint.Platform.Services.Headless;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Promotion;

/// <summary>
/// A promotion panel alone in a scene: the panel with its icon, title and control, its entries in a list file of their
/// own as the shipped panel has them, run headless with frames of 1/60 s on a recording device.
/// </summary>
internal sealed class PromotionFixture
{
    public MemoryLog Log { get; } = new();
    public HeadlessDevice Device { get; } = new();
    public GameRuntime Runtime { get; }

    /// <summary>A panel showing <paramref name="entries"/> (title, address), with the random numbers seeded by <paramref name="seed"/>.</summary>
    public PromotionFixture(IReadOnlyList<(string Title, string Url)> entries, int seed = 1)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hazardsprint-promotion-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var list = string.Join(",\n", entries.Select((e, i) => $$"""{ "nameGame": "{{e.Title}}", "url": "{{e.Url}}", "iconGame": "icon{{i}}.png" }"""));
            File.WriteAllText(Path.Combine(folder, "games.json"), "[\n" + list + "\n]");
            File.WriteAllText(Path.Combine(folder, "scene.json"), """
                { "objects": [
                  { "name": "Panel", "id": "panel",
                    "components": [
                      { "type": "Image" },
                      { "type": "PictureAds", "gamesAds": { "include": "games.json" }, "imageIcon": "@panel/Button/Icon", "titleGame": "@panel/Button/Title", "adsButton": "@panel/Button" } ],
                    "children": [
                      { "name": "Button", "components": [ { "type": "Button", "NormalColor": [0.2, 0.3, 0.5],
                        "OnClick": [ { "target": "@panel", "component": "PictureAds", "op": "ClickAdsEvent" } ] } ],
                        "children": [
                          { "name": "Icon", "components": [ { "type": "Image" } ] },
                          { "name": "Title", "components": [ { "type": "Text" } ] } ] } ] } ] }
                """);
            var scene = new SceneLoader(folder, typeof(PictureAds).Assembly).LoadScene("scene.json");
            Runtime = GameStartup.Start(
                new GameServices { Log = Log, Preferences = new MemoryPreferences(), Device = Device, Seed = seed },
                new GameStartOptions { Scene = scene, WarmUpPhysics = false }).Runtime;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Frame();
    }

    public GameObjectPanel Panel => new(Runtime.Scene.Find("Panel")!);

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame() => Runtime.RunFrame(1f / 60f);

    /// <summary>The panel's parts.</summary>
    internal readonly record struct GameObjectPanel(Platform.Core.GameObject Object)
    {
        public PictureAds Ads => Object.GetComponent<PictureAds>()!;
        public Button Button => Object.Transform.Find("Button")!.GameObject.GetComponent<Button>()!;
        public string Title => Object.Transform.FindPath("Button/Title")!.GameObject.GetComponent<Text>()!.Value;
        public string Icon => Object.Transform.FindPath("Button/Icon")!.GameObject.GetComponent<Image>()!.Picture;
    }
}
