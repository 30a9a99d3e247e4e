/*
 * Runs a race to its finish and checks both when the confetti starts and where its particles
 * really are. The first half watches the scene objects around the one-second mark; the second
 * collects a render frame and compares drawn particle positions with the three emitters. The side
 * bursts are also projected into the camera's view to show that they clear the result card.
 */
using System.Numerics;
using HazardSprint.Game.Course;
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
        // Four completed levels make index 4 the level played, which is why the spot is looked up
        // under Level(4).
        game.Preferences.SetInt(PreferenceKeys.LevelsCompleted, 4);
        game.ChooseTrack(0);
        game.Frame();
        var particles = game.Find("Celebration/Confetti/Particles");
        Assert.False(particles.ActiveInHierarchy);

        game.Controller.LevelComplete();
        // The two runs bracket the delay: still hidden at 0.9 s, shown at 1.1 s.
        game.Run(0.9);
        Assert.False(particles.ActiveInHierarchy);
        game.Run(0.2);

        Assert.True(particles.ActiveInHierarchy);
        var spot = game.Level(4).Transform.GetChild(2)!.GetChild(0)!;
        // The particles' grandparent is the spot because their parent, the Confetti object, is
        // what gets moved under it.
        Assert.Same(spot, particles.Transform.Parent!.Parent);
        Assert.True(particles.GetComponent<ParticleEffect>()!.AliveCount > 0);

        // The burst at the racer is thrown from the spot, not from where the confetti stood before it was carried
        // there; the two beside it from their places in the view, to either side of the result card.
        game.Frame();
        var frame = new RenderFrame();
        new SceneRenderCollector().Collect(game.Runtime.Scene, frame);
        var centre = particles.GetComponent<ParticleEffect>()!;
        Assert.True(frame.Particles.Count(p => Vector3.Distance(p.Position, spot.Position) < 8f) >= centre.AliveCount * 9 / 10,
            "the burst at the racer flies elsewhere");

        var camera = StayOnHorizon.ShownCamera(game.Runtime.Scene, new List<Camera>())!;
        var eye = camera.Transform;
        var right = Vector3.Normalize(Vector3.Cross(eye.Forward, eye.Up));
        // Half the picture's width at depth 1. Dividing a sideways offset by depth and by this
        // gives 0 at the centre and 1 at the right edge.
        float halfWidth = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * 16f / 9f;
        foreach (var (name, side) in new[] { ("LeftBurst", -1f), ("RightBurst", 1f) })
        {
            var burst = particles.Transform.Find(name)!;
            var v = burst.Position - eye.Position;
            float depth = Vector3.Dot(v, eye.Forward);
            float across = Vector3.Dot(v, right) / depth / halfWidth;
            // Multiplying by side mirrors the left burst, so -0.7 on the left counts as 0.7. The
            // lower bound of 0.6 lies outside the card's edge at 0.53.
            Assert.True(depth > 2f, $"{name} is not in front of the camera");
            // The card covers the middle 53 % of a 16:9 picture.
            Assert.InRange(across * side, 0.6f, 0.95f);
            var effect = burst.GameObject.GetComponent<ParticleEffect>()!;
            Assert.True(effect.AliveCount > 0, $"{name} threw nothing");
            Assert.True(frame.Particles.Count(p => Vector3.Distance(p.Position, burst.Position) < 2f) >= effect.AliveCount * 9 / 10,
                $"{name} throws its pieces from elsewhere");
        }
        Assert.Empty(game.Errors);
    }
}
