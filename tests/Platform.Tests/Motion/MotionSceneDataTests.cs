/*
 * Checks that animators, clip events, transitions, paths and path followers work when they come
 * from JSON scene data instead of being built in code. Each test writes the Course text to its own
 * temporary folder, parses it with a SceneLoader, loads the result into a fresh MotionRig and
 * advances it in 1/60 s frames. It then compares the live objects with values worked out from the
 * keys, events and speeds in the JSON, so an edit to Course means recalculating those numbers.
 */
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Data;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Tests.Services;

namespace HazardSprint.Platform.Tests.Motion;

public class MotionSceneDataTests
{
    /// <summary>A hammer whose swing clip calls its hook when the head lands, and a cannon ball on its firing path.</summary>
    private const string Course = """
    {
      "objects": [
        {
          "name": "Hammer",
          "components": [
            {
              "type": "Animator",
              "DefaultState": "Swing",
              "Parameters": [ { "Name": "Stop", "Value": 0 } ],
              "States": [
                {
                  "Name": "Swing",
                  "Clip": {
                    "Length": 1,
                    "Loop": true,
                    "Tracks": [
                      {
                        "Target": "Head",
                        "Property": "LocalRotation",
                        "Interpolation": "Linear",
                        "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.5, "Value": [0, 0, 90] }, { "Time": 1, "Value": [0, 0, 0] } ]
                      }
                    ],
                    "Events": [ { "Time": 0.5, "Operation": "HammerTouchesGroud" }, { "Time": 0.75, "Operation": "Mark", "ArgumentKind": "Float", "Float": 3 } ]
                  },
                  "Transitions": [ { "To": "Rest", "When": "IsTrue", "Parameter": "Stop" } ]
                },
                { "Name": "Rest", "Clip": { "Length": 1 } }
              ]
            },
            { "type": "Probe" }
          ],
          "children": [ { "name": "Head" } ]
        },
        { "name": "FiringPath", "id": "firing", "position": [0, 1, 0], "components": [ { "type": "PathCreator", "Points": [[0, 0, 0], [0, 0, 4], [0, 0, 10]], "EndOfPath": "Stop" } ] },
        { "name": "Ball", "components": [ { "type": "PathFollower", "Path": "@firing", "Speed": 2, "Offset": [0, 0.5, 0] } ] }
      ]
    }
    """;

    /// <summary>
    /// The caller owns the folder and disposes of it when the test ends. Passing Probe's assembly
    /// lets the loader resolve the "Probe" component type, which is declared in the tests.
    /// </summary>
    private static MotionRig LoadCourse(TempFolder folder)
    {
        File.WriteAllText(folder.File("course.json"), Course);
        var loader = new SceneLoader(folder.Path, typeof(Probe).Assembly);
        return MotionRig.Load(loader.LoadScene("course.json"));
    }

    [Fact]
    public void States_clips_events_and_transitions_load_from_scene_data()
    {
        using var folder = new TempFolder();
        var rig = LoadCourse(folder);
        // 27 frames are 0.45 s, nine tenths of the way from the key at 0 s to the 90 degree key at
        // 0.5 s: 0.9 * 90 = 81.
        rig.Frames(27);
        Assert.Equal(81f, rig.Find("Hammer/Head").Transform.LocalEulerAngles.Z, 0.1f);

        rig.Frames(120); // 147 frames, 2.45 s in all: the head has landed at 0.5 and 1.5 s
        var probe = rig.Get<Probe>("Hammer");
        // The next landing is due at 2.5 s, three frames after this point, so a few extra frames
        // above would make the count 3.
        Assert.Equal(2, probe.Touches);
        Assert.Equal(3f, probe.LastMark);

        // Stop meets the IsTrue condition of Swing's only transition, and a single frame must be
        // enough to take it.
        rig.Get<Animator>("Hammer").SetBool("Stop", true);
        rig.Frames(1);
        Assert.Equal("Rest", rig.Get<Animator>("Hammer").CurrentStateName);
        Assert.False(rig.Log.Contains(Platform.Services.Logs.LogLevel.Error, "Animator"));
    }

    [Fact]
    public void A_path_and_its_follower_load_from_scene_data()
    {
        using var folder = new TempFolder();
        var rig = LoadCourse(folder);
        rig.Frames(60);

        var ball = rig.Find("Ball").Transform.Position;
        // The points run straight from z = 0 to z = 10. After 60 frames at speed 2 the ball is at
        // z = 2, and its height is the path object's 1 plus the offset's 0.5.
        Assert.Equal(10f, rig.Get<PathCreator>("FiringPath").Length, 3);
        Assert.Equal(2f, ball.Z, 2);
        Assert.Equal(1.5f, ball.Y, 3);
    }

    [Fact]
    public void A_reload_starts_every_animation_and_follower_from_the_scene_data_again()
    {
        using var folder = new TempFolder();
        var rig = LoadCourse(folder);
        rig.Frames(90);
        rig.Get<Animator>("Hammer").SetBool("Stop", true);
        // The reload is only requested here; the frame that follows carries it out. Get searches
        // the runtime's current scene on each call, so the lookups below reach the reloaded
        // objects.
        rig.Runtime.RequestReload();
        rig.Frames(1);

        Assert.Equal("Swing", rig.Get<Animator>("Hammer").CurrentStateName);
        Assert.False(rig.Get<Animator>("Hammer").GetBool("Stop"));
        Assert.Equal(0, rig.Get<Probe>("Hammer").Touches);
        rig.Frames(30);
        Assert.Equal(1, rig.Get<Probe>("Hammer").Touches);
        // Half a second at speed 2 is 1 unit. One decimal leaves room for the reload frame to
        // count as well, which would give about 1.03.
        Assert.Equal(1f, rig.Get<PathFollower>("Ball").DistanceTravelled, 1);
        // A count of one shows that the animator from before the reload is no longer registered.
        Assert.Equal(1, rig.Runtime.GetFrameSystem<AnimatorSystem>()!.Count);
    }
}
