/*
 * Checks the animator: parameters, posing, clip events, transitions, `Play`, pausing and
 * disabling. The builders of `AnimatorFixture` make a hammer with a "Head" child and a `Probe`,
 * and load it as a rig. A test changes parameters or speed, steps frames, then reads the head's
 * angles, the current state or the probe's counters. Frames last 1/60 s unless a length is passed,
 * so expected angles follow from the frame count.
 */
using System.Numerics;
using HazardSprint.Platform.Animation;
using HazardSprint.Platform.Core;
using HazardSprint.Platform.Services.Logs;
using static HazardSprint.Platform.Tests.Motion.AnimatorFixture;
using HazardSprint.Platform.Tests.Fixtures;

namespace HazardSprint.Platform.Tests.Motion;

public class AnimatorTests
{
    /// <summary>
    /// Euler degrees. Over the one-second swing this is 1.5 degrees a frame, so 30 frames give 45.
    /// </summary>
    private static readonly Vector3 Down = new(0, 0, 90);

    /// <summary>A hammer head that swings from upright to the ground (90 degrees about z) in one second.</summary>
    private static AnimationTrack SwingTrack() => Track("Head", AnimatedProperty.LocalRotation, (0f, Vector3.Zero), (1f, Down));

    [Fact]
    public void Parameters_are_set_and_read_by_name_and_start_from_their_listed_values()
    {
        var rig = Hammer(new[] { State("Idle", Clip(1f, true)) }, configure: a =>
            a.Parameters.Add(new AnimatorParameter { Name = "Direction", Value = 1f }));
        var animator = rig.Animator();

        // Just "Direction" is listed. A name that is not listed reads as false or 0 without an
        // error, and setting it, as with "Run" below, is enough to make it readable.
        Assert.Equal(1f, animator.GetFloat("Direction"));
        Assert.False(animator.GetBool("Run"));
        Assert.Equal(0f, animator.GetFloat("Unknown"));

        animator.SetBool("Run", true);
        animator.SetFloat("Direction", -1f);
        animator.SetBool("CareWalk", true);
        animator.SetBool("CareWalk", false);

        Assert.True(animator.GetBool("Run"));
        Assert.Equal(-1f, animator.GetFloat("Direction"));
        Assert.False(animator.GetBool("CareWalk"));
    }

    /// <summary>
    /// After 90 frames (1.5 s) a clip that plays once holds its last key at 90 degrees, while a
    /// looping one is at 0.5 s again, at 45. After 75 frames it is at 0.25 s, at 22.5.
    /// </summary>
    [Theory]
    [InlineData(false, 30, 45f)]
    [InlineData(false, 90, 90f)]
    [InlineData(true, 30, 45f)]
    [InlineData(true, 90, 45f)]
    [InlineData(true, 75, 22.5f)]
    public void A_clip_poses_the_named_child_at_its_time_and_a_looping_one_starts_over(bool loop, int frames, float degrees)
    {
        var rig = Hammer(new[] { State("Swing", Clip(1f, loop, new[] { SwingTrack() })) });
        rig.Frames(frames);

        Assert.Equal(degrees, rig.Head().LocalEulerAngles.Z, 0.1f);
        Assert.Equal("Swing", rig.Animator().CurrentStateName);
    }

    [Fact]
    public void Position_and_scale_tracks_drive_the_animator_object_itself()
    {
        var clip = Clip(1f, false, new[]
        {
            Track("", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0))),
            Track("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(3)), (1f, new Vector3(1))),
        });
        var rig = Hammer(new[] { State("Bounce", clip) });
        // Half a second is midway along the position track (1 of 2) and exactly on the scale
        // track's middle key (3).
        rig.Frames(30);

        var hammer = rig.Find("Hammer").Transform;
        Assert.Equal(1f, hammer.LocalPosition.Y, 0.01f);
        Assert.Equal(3f, hammer.LocalScale.X, 0.01f);
        rig.Frames(15);
        // At 0.75 s the scale is midway between the keys 3 and 1.
        Assert.Equal(2f, hammer.LocalScale.X, 0.01f);
    }

    /// <summary>
    /// The first three rows play about 2.9 s and the last about 2.67 s. With loops of 0.2 s both
    /// end well away from an event's time, so rounding cannot change a count. The last two have
    /// frames longer than a loop, in which one event can be due twice.
    /// </summary>
    public static TheoryData<float, int> LongFrames => new()
    {
        { 1f / 60f, 174 },
        { 0.1f, 29 },
        { 0.29f, 10 },
        { 1f / 3f, 8 },
    };

    [Theory]
    [MemberData(nameof(LongFrames))]
    public void Looping_events_fire_once_per_loop_however_long_the_frames(float frame, int frames)
    {
        const float length = 0.2f;
        var clip = Clip(length, true, null,
            At(0f, nameof(Probe.Tick)),
            At(0.05f, nameof(Probe.Ping)),
            At(0.13f, nameof(Probe.HammerTouchesGroud)),
            At(length, nameof(Probe.Tick)));
        var rig = Hammer(new[] { State("Swing", clip) });
        rig.Frames(frames, frame);

        double played = frame * (double)frames;
        // Counts how often an event at `at` came up in the time played. For 2.9 s and 0.05 it is
        // floor(2.85 / 0.2) + 1 = 15; for 0.13 it is floor(2.77 / 0.2) + 1 = 14.
        int Crossings(double at) => (int)Math.Floor((played - at) / length) + 1;
        // The order check at the end expects `Ping` and `HammerTouchesGroud` by turns, so it
        // relies on `Tick` leaving no entry in `Calls`.
        var probe = rig.Probe();
        Assert.Equal(Crossings(0.05), probe.Pings);
        Assert.Equal(Crossings(0.13), probe.Touches);
        // The start of every loop and the end of every finished loop.
        Assert.Equal(Crossings(0) + Crossings(length), probe.Ticks);
        // In time order, also within one long frame.
        for (int i = 0; i < probe.Calls.Count; i++)
            Assert.Equal(i % 2 == 0 ? nameof(Probe.Ping) : nameof(Probe.HammerTouchesGroud), probe.Calls[i]);
    }

    /// <summary>
    /// Both rows play 3 s of a 0.5 s clip. Events exactly at the start and the end must fire too,
    /// and holding the last pose must not fire the end again. In the long-frame row the second
    /// frame runs past the end.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 180)]
    [InlineData(1f / 3f, 9)]
    public void Events_of_a_clip_that_plays_once_fire_once(float frame, int frames)
    {
        var clip = Clip(0.5f, false, null, At(0f, nameof(Probe.Tick)), At(0.3f, nameof(Probe.HammerTouchesGroud)), At(0.5f, nameof(Probe.Ping)));
        var rig = Hammer(new[] { State("Slam", clip) });
        rig.Frames(frames, frame);

        var probe = rig.Probe();
        Assert.Equal(1, probe.Ticks);
        Assert.Equal(1, probe.Touches);
        Assert.Equal(1, probe.Pings);
    }

    [Fact]
    public void The_hammer_touches_the_ground_at_the_moment_set_in_its_clip()
    {
        var clip = Clip(1f, true, new[] { SwingTrack() }, At(0.5f, nameof(Probe.HammerTouchesGroud)));
        var rig = Hammer(new[] { State("Swing", clip) });
        // 29 frames reach 0.483 s and two more reach 0.517 s, so the event at 0.5 s is checked
        // from both sides without resting on a frame that lands on it exactly.
        rig.Frames(29);
        Assert.Equal(0, rig.Probe().Touches);
        rig.Frames(2);
        Assert.Equal(1, rig.Probe().Touches);
        // The touch may be noted up to one frame late, since events fire when a frame passes their
        // time.
        Assert.InRange(rig.Probe().TouchTimes[0], 0.5, 0.5 + 1.0 / 60);
    }

    [Fact]
    public void An_event_passes_its_fixed_argument()
    {
        // `With` sets the argument's kind along with its value. The event is due at frame 6,
        // within the 10 frames run.
        var rig = Hammer(new[] { State("Swing", Clip(1f, false, null, At(0.1f, nameof(Probe.Mark)).With(2.5f))) });
        rig.Frames(10);
        Assert.Equal(2.5f, rig.Probe().LastMark);
    }

    [Fact]
    public void Speed_zero_freezes_the_pose_the_events_and_the_transitions()
    {
        var swing = Clip(1f, true, new[] { SwingTrack() }, At(0.6f, nameof(Probe.Ping)));
        var rig = Hammer(new[]
        {
            State("Climbing", swing, Go("Idle", TransitionCondition.IsFalse, "Run")),
            State("Idle", Clip(1f, true)),
        }, configure: a => a.Parameters.Add(new AnimatorParameter { Name = "Run", Value = 1f }));
        var animator = rig.Animator();
        // Stops at 0.5 s, before the event at 0.6 s.
        rig.Frames(30);
        float frozenAt = rig.Head().LocalEulerAngles.Z;

        animator.Speed = 0f;
        // This meets the condition for leaving "Climbing", so staying there shows that transitions
        // are frozen as well.
        animator.SetBool("Run", false);
        // 120 frames are two whole loops and would lead back to the same angle; the event count
        // and the state tell a freeze from playing on.
        rig.Frames(120);

        Assert.Equal(frozenAt, rig.Head().LocalEulerAngles.Z);
        Assert.Equal(0, rig.Probe().Pings);
        Assert.Equal("Climbing", animator.CurrentStateName);

        // Must be set back before the speed, or the pending condition would take the animator to
        // "Idle" in the next frame.
        animator.SetBool("Run", true);
        animator.Speed = 1f;
        rig.Frames(12);
        Assert.Equal(1, rig.Probe().Pings);
        // 30 + 12 frames make 0.7 s, and 0.7 * 90 = 63, so the frozen frames added nothing.
        Assert.Equal(63f, rig.Head().LocalEulerAngles.Z, 0.1f);
    }

    /// <summary>
    /// Both rows reach 0.5 s of clip time: 15 frames at double speed, or 60 at half. The state's
    /// own speed is 1 in both, so the animator's factor decides the angle.
    /// </summary>
    [Theory]
    [InlineData(2f, 15, 45f)]
    [InlineData(0.5f, 60, 45f)]
    public void Playback_speed_and_state_speed_multiply_the_time(float speed, int frames, float degrees)
    {
        var rig = Hammer(new[] { new AnimatorState { Name = "Swing", Clip = Clip(1f, false, new[] { SwingTrack() }), Speed = 1f } },
            configure: a => a.Speed = speed);
        rig.Frames(frames);
        Assert.Equal(degrees, rig.Head().LocalEulerAngles.Z, 0.1f);
    }

    [Fact]
    public void A_pause_halts_the_animation()
    {
        var rig = Hammer(new[] { State("Swing", Clip(1f, true, new[] { SwingTrack() }, At(0.5f, nameof(Probe.Ping)))) });
        rig.Frames(15);
        rig.Runtime.Time.TimeScale = 0f;
        rig.Frames(120);
        Assert.Equal(22.5f, rig.Head().LocalEulerAngles.Z, 0.1f);
        // The paused 120 frames equal two loops and would end on the same 22.5 degrees, so it is
        // this count that shows the clip stood still.
        Assert.Equal(0, rig.Probe().Pings);
    }

    [Fact]
    public void Bool_parameters_move_between_states_in_the_frame_they_change()
    {
        var rig = Hammer(new[]
        {
            State("Idle", Clip(1f, true), Go("Run", TransitionCondition.IsTrue, "Run"), Go("CareWalk", TransitionCondition.IsTrue, "CareWalk")),
            State("Run", Clip(1f, true), Go("Idle", TransitionCondition.IsFalse, "Run")),
            State("CareWalk", Clip(1f, true), Go("Idle", TransitionCondition.IsFalse, "CareWalk")),
        });
        var animator = rig.Animator();
        rig.Frames(5);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("Run", true);
        rig.Frames(1);
        Assert.Equal("Run", animator.CurrentStateName);
        rig.Frames(10);
        Assert.Equal("Run", animator.CurrentStateName);

        // "Run" has no direct transition to "CareWalk". One frame takes one transition, so the way
        // through "Idle" takes two frames although both conditions already hold.
        animator.SetBool("Run", false);
        animator.SetBool("CareWalk", true);
        rig.Frames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        rig.Frames(1);
        Assert.Equal("CareWalk", animator.CurrentStateName);
    }

    /// <summary>
    /// 0.5 lies between the thresholds -1 and 1 and meets neither condition. "Fast" and "Back" have
    /// no way out, so the second frame cannot change the result.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Idle")]
    [InlineData(1.5f, "Fast")]
    [InlineData(-1.5f, "Back")]
    public void Float_parameters_move_between_states_across_thresholds(float value, string expected)
    {
        var rig = Hammer(new[]
        {
            State("Idle", Clip(1f, true), Go("Fast", TransitionCondition.Greater, "Speed", 1f), Go("Back", TransitionCondition.Less, "Speed", -1f)),
            State("Fast", Clip(1f, true)),
            State("Back", Clip(1f, true)),
        });
        rig.Animator().SetFloat("Speed", value);
        rig.Frames(2);
        Assert.Equal(expected, rig.Animator().CurrentStateName);
    }

    [Fact]
    public void A_clip_that_plays_once_moves_on_at_its_end()
    {
        var dance = Clip(0.5f, false, new[] { SwingTrack() }, At(0.5f, nameof(Probe.Ping)));
        var rig = Hammer(new[]
        {
            State("Dance1", dance, Go("Idle", TransitionCondition.ClipEnd)),
            State("Idle", Clip(1f, true, null, At(0f, nameof(Probe.Tick)))),
        });
        // 0.483 s, just short of the end at 0.5 s; the two frames after it pass the end.
        rig.Frames(29);
        Assert.Equal("Dance1", rig.Animator().CurrentStateName);
        rig.Frames(2);
        Assert.Equal("Idle", rig.Animator().CurrentStateName);
        // The event sits exactly at the clip's end and must fire even though the state is left
        // there.
        Assert.Equal(1, rig.Probe().Pings);
        rig.Frames(1);
        // Entering "Idle" and running its first frames together fire its event at time 0 once, not
        // twice.
        Assert.Equal(1, rig.Probe().Ticks);
    }

    [Fact]
    public void Play_starts_a_state_by_name_from_its_beginning()
    {
        var rig = Hammer(new[]
        {
            State("Idle", Clip(1f, true)),
            State("Climbing", Clip(2f, true, new[] { Track("Head", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (2f, new Vector3(0, 4, 0))) })),
        });
        var animator = rig.Animator();
        rig.Frames(10);

        animator.Play("Climbing");
        rig.Frames(30);
        Assert.Equal("Climbing", animator.CurrentStateName);
        // The head rises 4 in 2 s, so 0.5 s gives 1. The 10 frames spent in "Idle" do not count.
        Assert.Equal(1f, rig.Head().LocalPosition.Y, 0.01f);

        // Playing the state already playing changes nothing; with a time it starts there.
        animator.Play("Climbing");
        Assert.Equal(0.5f, animator.StateTime, 0.01f);
        // An explicit time restarts even the state that is playing, and `StateTime` shows it
        // before a frame runs.
        animator.Play("Climbing", 0f);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void Playing_a_missing_state_is_logged_and_keeps_the_current_one()
    {
        var rig = Hammer(new[] { State("Idle", Clip(1f, true)) });
        rig.Animator().Play("Dance7");
        Assert.Equal("Idle", rig.Animator().CurrentStateName);
        // No frame has run, so the warning comes from `Play` itself.
        Assert.True(rig.Log.Contains(LogLevel.Warning, "no state 'Dance7'"));
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_old_state_s_events_for_that_frame()
    {
        var rig = Hammer(new[]
        {
            State("Slam", Clip(1f, true, null, At(0.1f, nameof(Probe.GoIdle)), At(0.2f, nameof(Probe.Ping)))),
            State("Idle", Clip(1f, true, null, At(0f, nameof(Probe.Tick)))),
        });
        // One frame of 1/3 s passes both events of "Slam". The first switches to "Idle", so the
        // `Ping` due at 0.2 s in the same frame must be dropped.
        rig.Frames(1, 1f / 3f);

        Assert.Equal("Idle", rig.Animator().CurrentStateName);
        Assert.Equal(0, rig.Probe().Pings);
        rig.Frames(1);
        Assert.Equal(1, rig.Probe().Ticks);
    }

    [Fact]
    public void A_float_parameter_can_turn_a_swing_the_other_way()
    {
        var bar = Clip(1f, false, new[] { Track("Head", AnimatedProperty.LocalRotation, (0f, Vector3.Zero), (1f, new Vector3(0, 60, 0))) });
        // The track's values are multiplied by this parameter: 60 * -1 = -60 degrees, which reads
        // back as 300.
        bar.Tracks[0].ScaleBy = "Direction";
        var rig = Hammer(new[] { State("Swing", bar) }, configure: a => a.Parameters.Add(new AnimatorParameter { Name = "Direction", Value = 1f }));
        rig.Animator().SetFloat("Direction", -1f);
        rig.Frames(60);
        Assert.Equal(300f, rig.Head().LocalEulerAngles.Y, 0.1f);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_restarts_its_default_state_when_enabled_again()
    {
        var rig = Hammer(new[]
        {
            State("Idle", Clip(1f, true, new[] { SwingTrack() }), Go("Run", TransitionCondition.IsTrue, "Run")),
            State("Run", Clip(1f, true)),
        });
        var animator = rig.Animator();
        animator.SetBool("Run", true);
        rig.Frames(2);
        Assert.Equal("Run", animator.CurrentStateName);

        animator.Enabled = false;
        // Clears the condition while the animator is off; otherwise the restarted "Idle" would go
        // straight back to "Run".
        animator.SetBool("Run", false);
        rig.Frames(30);
        Assert.Equal("Run", animator.CurrentStateName);

        animator.Enabled = true;
        // Enabling resets the state at once, before a frame runs.
        Assert.Equal("Idle", animator.CurrentStateName);
        rig.Frames(15);
        // 15 frames from the start of the clip; time from before or during the disabling would
        // give another angle.
        Assert.Equal(22.5f, rig.Head().LocalEulerAngles.Z, 0.1f);
    }

    [Fact]
    public void An_animator_kept_on_disable_carries_on_where_it_was()
    {
        var rig = Hammer(new[] { State("Swing", Clip(1f, true, new[] { SwingTrack() })) }, configure: a => a.KeepStateOnDisable = true);
        var animator = rig.Animator();
        rig.Frames(15);
        animator.Enabled = false;
        rig.Frames(30);
        animator.Enabled = true;
        rig.Frames(15);
        // 15 + 15 enabled frames make 0.5 s. A restart would give 22.5 degrees, and counting the
        // disabled frames would give 0.
        Assert.Equal(45f, rig.Head().LocalEulerAngles.Z, 0.1f);
    }

    [Fact]
    public void An_animator_enabled_later_starts_its_animation_then()
    {
        // A rotator's controller is disabled in the scene until its delay has passed.
        var rig = Hammer(new[] { State("Spin", Clip(1f, true, new[] { SwingTrack() }, At(0f, nameof(Probe.Tick)))) },
            configure: a => a.Enabled = false);
        rig.Frames(30);
        Assert.Equal(0f, rig.Head().LocalEulerAngles.Z);
        Assert.Equal(0, rig.Probe().Ticks);

        rig.Animator().Enabled = true;
        rig.Frames(30);
        // The event at time 0 belongs to the first start, so a late start must still fire it.
        Assert.Equal(1, rig.Probe().Ticks);
        Assert.Equal(45f, rig.Head().LocalEulerAngles.Z, 0.1f);
    }

    [Fact]
    public void Missing_children_states_and_receivers_are_reported_when_the_animator_starts()
    {
        // The track, the event and the transition each name something that does not exist. The
        // checks come before any frame, so the reports are made while loading, not when the clip
        // or transition first needs the name.
        var rig = Hammer(new[]
        {
            State("Swing", Clip(1f, true, new[] { Track("Arm", AnimatedProperty.LocalRotation, (0f, Vector3.Zero)) }, At(0.5f, "ShowCannonImpace")),
                Go("Nowhere", TransitionCondition.IsTrue, "Run")),
        });
        Assert.True(rig.Log.Contains(LogLevel.Error, "missing child 'Arm'"));
        Assert.True(rig.Log.Contains(LogLevel.Error, "event ShowCannonImpace of state 'Swing' has no receiver"));
        Assert.True(rig.Log.Contains(LogLevel.Error, "missing state 'Nowhere'"));
        // The rest still plays.
        rig.Frames(60);
        Assert.Equal("Swing", rig.Animator().CurrentStateName);
    }

    [Fact]
    public void Animating_with_events_allocates_nothing_per_frame()
    {
        var clip = Clip(0.2f, true, new[] { SwingTrack() }, At(0.05f, nameof(Probe.Tick)), At(0.15f, nameof(Probe.Tick)));
        var rig = Hammer(new[] { State("Swing", clip, Go("Run", TransitionCondition.IsTrue, "Run")), State("Run", clip, Go("Swing", TransitionCondition.IsFalse, "Run")) });
        var animator = rig.Animator();
        // The first action warms up; the second is the one measured. 12 frames are one 0.2 s loop,
        // so it covers events, looping and a state change in either direction.
        var (allocated, _) = Allocations.Fewest(() => rig.Frames(30), () =>
        {
            for (int i = 0; i < 10; i++)
            {
                animator.SetBool("Run", i % 2 == 0);
                rig.Frames(12);
            }
        });
        Assert.Equal(0, allocated);
        // Guards against a zero that comes from events not firing at all.
        Assert.True(rig.Probe().Ticks >= 20);
    }

    [Fact]
    public void Copies_of_an_animator_share_its_states_and_each_drives_its_own_head_and_hooks()
    {
        // `ToList` copies the list but not its elements, so both animators hold the same state
        // object. Play time and the found head must therefore be kept per animator, not in the
        // state.
        var states = new[] { State("Swing", Clip(1f, true, new[] { SwingTrack() }, At(0.3f, nameof(Probe.HammerTouchesGroud)))) };
        var first = new GameObject("First");
        first.AddComponent<Animator>().States = states.ToList();
        new GameObject("Head").Transform.SetParent(first.Transform, keepWorld: false);
        first.AddComponent<Probe>();
        var second = new GameObject("Second");
        second.AddComponent<Animator>().States = states.ToList();
        new GameObject("Head").Transform.SetParent(second.Transform, keepWorld: false);
        second.AddComponent<Probe>();
        // Inactive while loading, so its clip starts when it is activated, 30 frames after the
        // first.
        second.SetActive(false);
        var rig = MotionRig.Load(first, second);

        var a = rig.Get<Animator>("First");
        var b = rig.Get<Animator>("Second");
        Assert.Same(a.States[0], b.States[0]);

        rig.Frames(30);
        rig.Find("Second").SetActive(true);
        rig.Frames(15);

        // The first has played 45 frames (0.75 s, 67.5 degrees) and the second 15 (0.25 s, 22.5
        // degrees), still short of the event at 0.3 s.
        Assert.Equal(67.5f, rig.Find("First/Head").Transform.LocalEulerAngles.Z, 0.1f);
        Assert.Equal(22.5f, rig.Find("Second/Head").Transform.LocalEulerAngles.Z, 0.1f);
        Assert.Equal(1, rig.Get<Probe>("First").Touches);
        Assert.Equal(0, rig.Get<Probe>("Second").Touches);
        // Brings the second to 19 frames, 0.317 s, just past its event.
        rig.Frames(4);
        Assert.Equal(1, rig.Get<Probe>("Second").Touches);
    }

    [Fact]
    public void A_held_pose_is_written_again_after_something_else_turned_the_child()
    {
        // Equal keys keep the sampled value at 90 throughout. An animator that wrote a pose only
        // when its own value changed would leave the head where something else had put it.
        var held = Track("Head", AnimatedProperty.LocalRotation, (0f, Down), (1f, Down));
        var turn = Track("Head", AnimatedProperty.LocalRotation, (0f, new Vector3(0, 0, 10)), (1f, new Vector3(0, 0, 10)));
        var rig = Hammer(new[]
        {
            State("Hold", Clip(1f, true, new[] { held }), Go("Turn", TransitionCondition.IsTrue, "Turn")),
            State("Turn", Clip(1f, true, new[] { turn }), Go("Hold", TransitionCondition.IsFalse, "Turn")),
        });
        rig.Frames(5);
        Assert.Equal(90f, rig.Head().LocalEulerAngles.Z, 0.1f);

        // Another state, then back: the held angles are the same as before, the transform's are not.
        rig.Animator().SetBool("Turn", true);
        rig.Frames(2);
        Assert.Equal(10f, rig.Head().LocalEulerAngles.Z, 0.1f);
        rig.Animator().SetBool("Turn", false);
        rig.Frames(2);
        Assert.Equal(90f, rig.Head().LocalEulerAngles.Z, 0.1f);

        // A behaviour turning the head between frames is overruled by the next frame's pose.
        rig.Head().LocalEulerAngles = new Vector3(0, 0, 45);
        rig.Frames(1);
        Assert.Equal(90f, rig.Head().LocalEulerAngles.Z, 0.1f);
    }
}
