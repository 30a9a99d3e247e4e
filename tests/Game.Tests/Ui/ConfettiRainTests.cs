using HazardSprint.Game.Tests.Harness;
using HazardSprint.Game.Ui;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game.Tests.Ui;

/// <summary>The confetti over the result card: it falls after a win, not after a loss, and is gone after its time.</summary>
public class ConfettiRainTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Confetti_falls_over_the_result_card_after_a_win_only_and_stops(bool won)
    {
        var game = new GameHarness().Start();
        game.ChooseTrack(1);
        game.Run(6);
        var screen = game.Controller.LCUIS!;
        if (!won) game.Find("Celebration").SetActive(false);
        screen.LevelFinishNames.Add(won ? "Player" : "Blaze");
        screen.GameObject.SetActive(true);
        game.Frame();

        var rain = screen.Transform.Find("ConfettiRain")!.GetComponent<ConfettiRain>()!;
        var pieces = new List<Image>();
        rain.GameObject.GetComponentsInChildren(pieces);
        if (!won)
        {
            Assert.Equal(0, rain.Falling);
            Assert.Empty(pieces);
            return;
        }

        Assert.Equal(rain.Count, rain.Falling);
        Assert.Equal(rain.Count, pieces.Count);
        var before = pieces.Select(p => p.OffsetMin.Y).ToArray();
        game.Run(0.5);
        Assert.All(pieces.Select((p, i) => p.OffsetMin.Y - before[i]), fall => Assert.True(fall > 50f, $"a piece fell only {fall}"));
        // The pieces are drawn after the card, so they fall in front of it.
        Assert.True(rain.Transform.SiblingIndex > screen.Transform.Find("Card")!.SiblingIndex);

        game.Run(rain.Duration);
        Assert.Equal(0, rain.Falling);
        pieces.Clear();
        rain.GameObject.GetComponentsInChildren(pieces);
        Assert.Empty(pieces);
    }
}
