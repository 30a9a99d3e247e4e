/*
 * Tests a particle effect's burst through its life: thrown on activation, drawn while alive, gone
 * after its lifetime, and thrown again on reactivation or in a loop. Burst builds a one-object
 * game with predictable settings, the tests advance it frame by frame, and Drawn collects what the
 * renderer would receive.
 */
using System.Numerics;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// Zero gravity and spread keep the flight on a straight vertical line, so the tests can
    /// predict positions. With active false the object loads switched off and no particle is alive
    /// yet.
    /// </summary>
    private static (TestRuntime Game, ParticleEffect Effect) Burst(bool active = true, bool loop = false)
    {
        var root = TestRuntime.Object("Sparkle", active: active);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var effect = root.AddComponent<ParticleEffect>();
        effect.Count = 10;
        effect.Lifetime = 0.5f;
        effect.Gravity = 0f;
        effect.Spread = 0f;
        effect.Loop = loop;
        effect.Colors = [Color.White];
        var game = new TestRuntime().Load(root);
        return (game, game.Get<ParticleEffect>("Sparkle"));
    }

    private static List<ParticleDraw> Drawn(TestRuntime game)
    {
        var frame = new RenderFrame();
        new SceneRenderCollector().Collect(game.Scene, frame);
        return frame.Particles;
    }

    [Fact]
    public void A_burst_flies_out_shrinks_and_dies_after_its_lifetime()
    {
        var (game, effect) = Burst();
        Assert.Equal(10, effect.AliveCount);

        // Six frames must fall within the 0.5 s lifetime, and the 36 reached below must exceed it.
        game.Frames(6);
        var drawn = Drawn(game);
        Assert.Equal(10, drawn.Count);
        Assert.All(drawn, p => Assert.True(p.Position.Y > 2f)); // a cone of 0 degrees throws straight up
        Assert.All(drawn, p => Assert.InRange(p.Size, 0.01f, effect.Size - 0.01f));

        game.Frames(30);
        Assert.Equal(0, effect.AliveCount);
        Assert.Empty(Drawn(game));
    }

    [Fact]
    public void Activating_the_object_again_restarts_the_burst_from_where_the_object_is()
    {
        var (game, effect) = Burst(active: false);
        Assert.Equal(0, effect.AliveCount);

        effect.GameObject.SetActive(true);
        Assert.Equal(10, effect.AliveCount);
        game.Frames(40);
        Assert.Equal(0, effect.AliveCount);

        effect.GameObject.SetActive(false);
        // Moved while inactive: particles near x -5 instead of 1 prove that the restart reads the
        // object's current position.
        effect.Transform.LocalPosition = new Vector3(-5, 0, 0);
        effect.GameObject.SetActive(true);
        game.Frame();
        Assert.Equal(10, effect.AliveCount);
        Assert.All(Drawn(game), p => Assert.InRange(p.Position.X, -5.01f, -4.99f));
    }

    [Fact]
    public void A_looping_effect_keeps_throwing_bursts_without_allocating()
    {
        var (game, effect) = Burst(loop: true);
        // The first 120 frames let one-time allocations happen before measuring. The counter
        // covers this thread only, so tests running in parallel do not disturb it.
        game.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(120);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(effect.AliveCount > 0);
        Assert.Equal(0, bytes);
    }
}
