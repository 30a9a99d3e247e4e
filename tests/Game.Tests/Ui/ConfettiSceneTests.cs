using HazardSprint.Game.Flow;
using HazardSprint.Game.Tests.Harness;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Game.Tests.Ui;

public class ConfettiSceneTests
{
    [Fact]
    public void A_second_after_the_finish_the_confetti_bursts_at_the_level_s_confetti_spot()
    {
        var game = new GameHarness().Start();
        game.Prefs.SetInt(PrefKeys.LevelsCompleted, 4);
        game.ChooseTrack(0);
        game.Frame();
        var particles = game.Find("Celebration/Confetti/Particles");
        Assert.False(particles.ActiveInHierarchy);

        game.Controller.LevelComplete();
        game.Run(0.9);
        Assert.False(particles.ActiveInHierarchy);
        game.Run(0.2);

        Assert.True(particles.ActiveInHierarchy);
        var spot = game.Level(4).Transform.GetChild(2)!.GetChild(0)!;
        Assert.Same(spot, particles.Transform.Parent!.Parent);
        Assert.True(particles.GetComponent<ParticleEffect>()!.AliveCount > 0);
        Assert.Empty(game.Errors);
    }
}
