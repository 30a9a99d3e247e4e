using HazardSprint.Platform.Loop;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Rendering;
using HazardSprint.Platform.Ui;

namespace HazardSprint.Game;

/// <summary>The runtime services the game's scene needs: physics, animation and tweens, and the widgets.</summary>
public sealed class GameSystems : IDisposable
{
    private GameSystems(PhysicsWorld physics, UiSystem ui)
    {
        Physics = physics;
        Ui = ui;
    }

    /// <summary>The clip every button plays when clicked (content/sounds/Click.wav).</summary>
    public const string ClickSound = "Click";

    /// <summary>The physics world, stepped at the fixed rate.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The widgets: layout, pointer routing and the draw list.</summary>
    public UiSystem Ui { get; }

    /// <summary>Attaches the systems to a runtime before its scene loads (animation first, then tweens, then widgets).</summary>
    public static GameSystems Attach(GameRuntime runtime, ITextMeasurer? measurer = null)
    {
        var physics = new PhysicsWorld(runtime);
        // A fallen racer's parts would otherwise come to rest on its own racing box, still standing in the air.
        physics.IgnoreLayerCollision(GameLayers.RagdollParts, GameLayers.RacerSensors);
        physics.IgnoreLayerCollision(GameLayers.CarParts, GameLayers.RacerSensors);
        // A crashed car and its driver, thrown out of the seat they overlap, would shove each other up into the air.
        physics.IgnoreLayerCollision(GameLayers.CarParts, GameLayers.RagdollParts);
        // Its wheels sit in the chassis's box: they fly off freely instead of jamming the tumbling chassis.
        physics.IgnoreLayerCollision(GameLayers.CarParts, GameLayers.CarParts);
        MotionSystems.AddTo(runtime);
        var ui = UiSystem.AddTo(runtime, measurer);
        ui.ClickSound = ClickSound;
        // A redeem mail outlives the scene it was sent from; its result lands whatever screen is shown.
        Shop.RedeemMailer.For(runtime);
        return new GameSystems(physics, ui);
    }

    /// <summary>Releases the physics world.</summary>
    public void Dispose() => Physics.Dispose();
}
