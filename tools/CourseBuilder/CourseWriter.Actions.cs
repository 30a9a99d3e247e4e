using System.Numerics;
using System.Text.Json.Nodes;
using HazardSprint.Game.Flow;
using HazardSprint.Game.Race;
using HazardSprint.Game.Race.Cameras;
using HazardSprint.Game.Race.Relays;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Motion;
using HazardSprint.Platform.Physics;
using HazardSprint.Platform.Ui;

namespace HazardSprint.CourseBuilder;

/// <summary>
/// What the level's behaviours are wired to and the actions they take: the level script with its start and
/// enable actions, the racers (the player's respawn action and marker, the rivals' respawn pace and lanes), the
/// camera rig and the viewpoints of the finish.
/// </summary>
internal sealed partial class CourseWriter
{
    private JsonArray Components(float total, JsonArray checkpoints)
    {
        string p = _plan.Prefix;
        var script = new JsonObject
        {
            ["type"] = nameof(LevelScript),
            [nameof(LevelScript.GC)] = "@gc",
            [nameof(LevelScript.Player)] = "@" + p + "player",
            [nameof(LevelScript.AIParent)] = "@" + p + "ai",
            [nameof(LevelScript.AIP1)] = "@" + p + "aip1",
            [nameof(LevelScript.AIP2)] = "@" + p + "aip2",
            [nameof(LevelScript.AIScriptP1)] = "@" + p + "ai1",
            [nameof(LevelScript.AIScriptP2)] = "@" + p + "ai2",
            [nameof(LevelScript.AIP1_PlayerScript)] = "@" + p + "ai1",
            [nameof(LevelScript.AIP2_PlayerScript)] = "@" + p + "ai2",
            [nameof(LevelScript.CameraParent)] = "@" + p + "rig",
            // The level takes its start cut off this length, so the race ends right under the arch.
            [nameof(LevelScript.TotalLength)] = Round(total + LevelScript.StartCut),
            [nameof(LevelScript.Checkpoints)] = checkpoints,
            [nameof(LevelScript.LevelClimb)] = !float.IsNaN(_climbStartZ),
            // The menu's field would cover the sea round the start and outshine the course's own colours.
            [nameof(LevelScript.OnLevelStartEvents)] = new JsonArray
            {
                new JsonObject { ["target"] = "@menuGround", ["component"] = nameof(GameObject), ["op"] = nameof(GameObject.SetActive), ["arg"] = false },
            },
        };
        if (!float.IsNaN(_climbStartZ))
        {
            script[nameof(LevelScript.ClimbStartPoint)] = Round(Distance(_climbStartZ));
            script[nameof(LevelScript.ClimbEndPoint)] = Round(Distance(_climbEndZ) + 0.05f);
        }

        var list = new JsonArray { script };
        if (_plan.Car)
        {
            list.Add(new JsonObject
            {
                ["type"] = nameof(OnEnableDisableEvents),
                [nameof(OnEnableDisableEvents.OnEnableEvents)] = new JsonArray { new JsonObject { ["target"] = "@gc", ["component"] = nameof(GameController), ["op"] = nameof(GameController.setUseCars), ["arg"] = true } },
            });
        }

        return list;
    }

    private JsonObject Racer(JsonObject racer)
    {
        foreach (var c in racer["components"]!.AsArray())
        {
            if ((string?)c!["type"] != nameof(PlayerScript)) continue;
            c[nameof(PlayerScript.GC)] = "@gc";
            // Back on its feet after a fall, the player's racer runs at once if the player is still holding.
            if ((bool?)c[nameof(PlayerScript.MainPlayer)] == true)
            {
                c[nameof(PlayerScript.OnPlayerRespawnEvents)] = new JsonArray
                {
                    new JsonObject { ["target"] = "@holdToMove", ["component"] = nameof(PressArea), ["op"] = nameof(PressArea.RepeatPressIfHeld) },
                };
                racer["children"]!.AsArray().Add(YouMarker());
            }
        }

        // The camera spot behind the player's racer follows the level's own camera setting.
        foreach (var child in racer["children"]?.AsArray() ?? [])
        {
            if ((string?)child!["name"] != "CameraTarget") continue;
            child["position"] = Vec(new(0, _plan.CameraHeight, -_plan.CameraBack));
            child["rotation"] = Vec(new(CameraPitch, 0, 0));
        }

        return racer;
    }

    /// <summary>
    /// Downward tilt of the race camera in degrees: shallow enough that the view reaches well past the next hazard
    /// (the top of the picture sits near the horizon), steep enough that the racer stays in the lower half.
    /// </summary>
    private const float CameraPitch = 24f;

    /// <summary>The mark of the player's own racer: a ring in the player's colour on the ground around it.</summary>
    private static JsonObject YouMarker() => Shape("YouMarker", new(0, 0.05f, 0.2f), new(1.1f, 0.02f, 1.1f), "Cylinder", "youRing");

    private JsonObject AiGroup()
    {
        var ai = _rig.Child(_plan, "AI");
        var racers = ai["children"]!.AsArray();
        for (int r = 0; r < 2; r++)
        {
            var racer = racers[r]!.AsObject();
            Racer(racer);
            float offset = 0f, centre = 0f;
            foreach (var c in racer["components"]!.AsArray())
            {
                switch ((string?)c!["type"])
                {
                    case nameof(PathFollower):
                        offset = (float)c[nameof(PathFollower.Offset)]![0]!;
                        break;
                    case nameof(BoxCollider):
                        centre = (float)c[nameof(BoxCollider.Center)]![0]!;
                        break;
                    case nameof(PlayerScript):
                        foreach (var action in c[nameof(PlayerScript.OnPlayerRespawnEvents)]!.AsArray())
                            if ((string?)action!["op"] == nameof(AiScript.setSpeed)) action["arg"] = RivalPace.RespawnPace;
                        break;
                }
            }

            // The racer's hit box sits beside its place on the path: that is the lane its pace points are laid in.
            _laneX[r] = offset + centre;
            // A bonus level is a coin run of the player's own: its computer racers stay off the course.
            if (_plan.Bonus) racer["active"] = false;
        }

        return ai;
    }

    private JsonObject CameraRig()
    {
        var rig = _rig.Child(_plan, "CameraParent");
        rig["position"] = Vec(new(0, _plan.CameraHeight, -_plan.CameraBack));
        rig["rotation"] = Vec(new(CameraPitch, 0, 0));
        // Pieces of the course that come between the camera and the player's racer fade see-through.
        var camera = rig["children"]!.AsArray()[0]!.AsObject();
        camera["components"]!.AsArray().Add(new JsonObject { ["type"] = nameof(SeeThroughOccluders), [nameof(SeeThroughOccluders.HS)] = "@gc" });
        return rig;
    }

    private JsonObject Viewpoints(float f)
    {
        string p = _plan.Prefix;
        JsonObject Spot(string name, string id, Vector3 at) => new() { ["name"] = name, ["id"] = p + id, ["position"] = Vec(at) };
        return new JsonObject
        {
            ["name"] = "Viewpoints",
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = nameof(PlayerCamerapositions),
                    [nameof(PlayerCamerapositions.BackCamera)] = "@" + p + "backCam", [nameof(PlayerCamerapositions.FrontCamera)] = "@" + p + "frontCam",
                    [nameof(PlayerCamerapositions.RightSideCamera)] = "@" + p + "sideCam", [nameof(PlayerCamerapositions.FarCamera)] = "@" + p + "farCam",
                },
            },
            ["children"] = new JsonArray
            {
                Spot("LevelEndCam", "levelEndCam", new(2.8f, 5f, f - 6.5f)),
                Spot("BackCamera", "backCam", new(0, 3.4f, f - 4.4f)),
                Spot("FrontCamera", "frontCam", new(0, 2.2f, f + 4f)),
                Spot("RightSideCamera", "sideCam", new(5f, 2.5f, f)),
                Spot("FarCamera", "farCam", new(6f, 9f, f - 12f)),
            },
        };
    }
}
