/*
 * Checks that rigid bodies and colliders described in scene JSON reach a running physics world
 * with their settings intact. The test writes a scene into a temporary folder, loads it with
 * SceneLoader and hands it to a PhysicsFixture, then checks the loaded values first and the motion
 * that follows from them after.
 */
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Tests.Services;

namespace HazardSprint.Platform.Tests.Physics;

public class SceneDataTests
{
    [Fact]
    public void Bodies_and_colliders_load_from_scene_files_with_their_settings()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("scenes"));
        File.WriteAllText(folder.File("scenes/test.json"), """
        {
          "objects": [
            { "name": "Floor", "position": [0, -1, 0], "scale": [10, 1, 10],
              "components": [ { "type": "BoxCollider", "Center": [0, 0.5, 0] } ] },
            { "name": "Held", "position": [0, 3, 0],
              "components": [
                { "type": "Rigidbody", "IsKinematic": true, "UseGravity": false, "Mass": 5 },
                { "type": "CapsuleCollider", "Radius": 0.25, "Height": 1.5 } ] },
            { "name": "Ball", "position": [3, 3, 0],
              "components": [ { "type": "Rigidbody" }, { "type": "SphereCollider", "Radius": 0.5 } ] },
            { "name": "Gate", "position": [3, 2, 0],
              "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [2, 0.5, 2] } ] }
          ]
        }
        """);
        var scene = new SceneLoader(folder.Path).LoadScene("scenes/test.json");
        using var f = new PhysicsFixture(scene);

        var held = f.Get<Rigidbody>("Held");
        Assert.True(held.IsKinematic);
        Assert.False(held.UseGravity);
        Assert.Equal(5f, held.Mass);
        Assert.Equal(1.5f, f.Get<CapsuleCollider>("Held").Height);
        Assert.True(f.Get<BoxCollider>("Gate").IsTrigger);

        // The ball drops from y 3 straight through the gate at y 2, which would hold it up if
        // IsTrigger were lost in loading; 150 frames leave it time to land.
        f.Frames(150);
        // The floor's top is at y 0 (centre raised half its height); the ball rests on it, the held capsule stays.
        Assert.Equal(0.5f, f.Find("Ball").Transform.Position.Y, 1);
        Assert.Equal(3f, f.Find("Held").Transform.Position.Y, 5);
        // One collider for each object, so the trigger and the floor without a body count too.
        Assert.Equal(4, f.World.ColliderCount);
    }
}
