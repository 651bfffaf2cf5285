/*
 * Checks jump pads, slides and slow motion zones, whose effects depend on elapsed time. Some pad
 * tests call Enter directly with a velocity of their own to get exact numbers, while the others
 * bring the volume to the runner through the fixture. Time passes in frames of a sixtieth of a
 * second, and Touch and Leave each run one frame too, which counts towards the timings. Slow
 * motion is measured on the unscaled clock, since the zone changes the speed of scaled time.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Interactables;

public sealed class PadSlideSlowMotionTests : IDisposable
{
    const float Step = InteractableFixture.Frame;

    readonly InteractableFixture f = new();

    public void Dispose() => f.Dispose();

    PlayerAnimationController Animation => f.Player.animationController!;

    /// <summary>
    /// Forty frames are about 0.67 seconds, longer than the half second in which a pad ignores
    /// contacts, so the first contact of a test counts.
    /// </summary>
    void PastStartCooldown() => f.World.RunFrames(40, Step);

    /// <summary>
    /// The start velocity is (0, -3, 12) and the default force 10. Straight up gives -3 + 10 = 7.
    /// The diagonal is brought to length 1 first, so y and z each gain 7.0711 and end at 4.0711 and
    /// 19.0711. A zero direction adds nothing and must not turn the velocity into NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 7f, 12f)]
    [InlineData(0f, 1f, 1f, 0f, 4.0711f, 19.0711f)]
    [InlineData(0f, 0f, 0f, 0f, -3f, 12f)]
    public void A_pad_adds_its_force_along_its_direction_to_the_velocity(float dx, float dy, float dz, float x, float y, float z)
    {
        PastStartCooldown();
        var pad = f.Volume("Pad").AddComponent<Jump>();
        pad.direction = new Vector3(dx, dy, dz);
        var velocity = new Vector3(0f, -3f, 12f);

        // Called directly and not through a contact, so neither gravity nor the runner's movement
        // alters the numbers.
        pad.Enter(ref velocity, Animation);

        Assert.Equal(x, velocity.X, 3);
        Assert.Equal(y, velocity.Y, 3);
        Assert.Equal(z, velocity.Z, 3);
    }

    [Fact]
    public void A_pad_touched_again_within_half_a_second_does_nothing_and_a_pad_under_a_wall_switches_its_run_off()
    {
        PastStartCooldown();
        var wallVolume = f.Volume("Wall");
        var wall = wallVolume.AddComponent<WallRun>();
        // The pad is a child of the wall's object, which is how entering it reaches the wall run
        // to disable.
        var padObject = new SceneObject("Pad", wallVolume.Transform);
        var pad = padObject.AddComponent<Jump>();
        pad.forceFlipIndex = 2;
        var velocity = Vector3.Zero;

        pad.Enter(ref velocity, Animation);
        Assert.True(wall.disabled);
        Assert.Equal(10f, velocity.Y, 4);
        Assert.Equal(2, Animation.animator!.GetInteger(PlayerAnimationController.FlipIndex));
        Assert.True(SoundsManager.Instance!.jump!.IsPlaying);

        // Sound and flip index are cleared so that a second activation would show in them, as well
        // as in the velocity.
        SoundsManager.Instance.jump.Stop();
        Animation.animator.SetInteger(PlayerAnimationController.FlipIndex, 0);
        // 25 frames are about 0.42 seconds, still within the half second. The 6 further on make
        // 31, about 0.52 seconds, and the pad adds its 10 again.
        f.World.RunFrames(25, Step);
        pad.Enter(ref velocity, Animation);
        Assert.Equal(10f, velocity.Y, 4);
        Assert.Equal(0, Animation.animator.GetInteger(PlayerAnimationController.FlipIndex));
        Assert.False(SoundsManager.Instance.jump.IsPlaying);

        f.World.RunFrames(6, Step);
        pad.Enter(ref velocity, Animation);
        Assert.Equal(20f, velocity.Y, 4);
    }

    [Fact]
    public void Touching_a_pad_throws_the_runner_up_and_plays_a_flip()
    {
        PastStartCooldown();
        var pad = f.Volume("Pad");
        pad.AddComponent<Jump>().forceFlipIndex = 1;

        f.Touch(pad);
        f.World.RunFrames(3, Step);

        // The pad's push of 10 has lost some speed over the few frames since the contact, hence a
        // lower bound and not an exact value.
        Assert.True(f.Player.velocity.Y > 8f, $"vertical speed {f.Player.velocity.Y}");
        Assert.Equal(RunnerClips.JumpFlips[1], Animation.animator!.CurrentClipName(0));
        Assert.Equal(1, f.Player.tally[RunMove.JumpPad]);
    }

    [Fact]
    public void A_short_slide_drops_the_camera_a_unit_in_half_a_second_and_the_rig_brings_it_back()
    {
        var holder = f.Player.cameraHolder!;
        // Lets the camera rig settle before its height is taken as the reference for the later
        // checks.
        f.World.RunFrames(5, Step);
        float y0 = holder.LocalPosition.Y;
        var slide = f.Volume("Slide");
        slide.AddComponent<Slide>();

        f.Touch(slide);
        Assert.True(Animation.animator!.GetBool(PlayerAnimationController.Sliding));
        Assert.True(f.Player.headBobbing!.GetBool(RunnerGraphs.HeadBobSlide));
        // With the frame run by Touch this makes 29 of the tween's 30 frames, so the height is
        // read near its end and before the rig's slide pose takes over.
        f.World.RunFrames(28, Step);
        Assert.Equal(y0 - 1f, holder.LocalPosition.Y, 2);
        Assert.Equal(0f, f.Player.cameraEulerOffset.X);
        // Once the tween is over the rig's slide pose holds the camera low, above the tween's end.
        f.World.RunFrames(10, Step);
        Assert.InRange(holder.LocalPosition.Y, y0 - 0.9f, y0 - 0.3f);

        f.Leave(slide);
        Assert.False(Animation.animator.GetBool(PlayerAnimationController.Sliding));
        Assert.False(f.Player.headBobbing.GetBool(RunnerGraphs.HeadBobSlide));
        f.World.RunFrames(60, Step);
        Assert.InRange(holder.LocalPosition.Y, y0 - 0.06f, y0 + 0.01f); // the rig's bob again
        Assert.Equal(0f, f.Player.cameraEulerOffset.X);
    }

    [Fact]
    public void A_long_slide_raises_the_camera_two_units_over_two_seconds_pitches_the_view_to_50_and_leaves_it_at_40()
    {
        var holder = f.Player.cameraHolder!;
        f.World.RunFrames(5, Step);
        float y0 = holder.LocalPosition.Y;
        var slide = f.Volume("Glass Slide");
        slide.AddComponent<Slide>().isLongSlide = true;

        f.Touch(slide);
        // The pitch jumps to 50 on contact, while the height is tweened over the next two seconds.
        Assert.Equal(50f, f.Player.cameraEulerOffset.X);
        Assert.True(SoundsManager.Instance!.glassSlide!.IsPlaying);
        f.World.RunFrames(60, Step);
        Assert.InRange(holder.LocalPosition.Y, y0 + 0.9f, y0 + 1.1f); // in-out easing: halfway at half time
        // Touch, the 60 frames before and these 57 make 118 of the tween's 120 frames, close
        // enough to the end to match two units at two decimals.
        f.World.RunFrames(57, Step);
        Assert.Equal(y0 + 2f, holder.LocalPosition.Y, 2);
        // Held up there while the runner is on the glass, not dropped back by the rig.
        f.World.RunFrames(60, Step);
        Assert.Equal(y0 + 2f, holder.LocalPosition.Y, 2);

        f.Leave(slide);
        // Leaving sets the pitch to 40, not back to 0, unlike the short slide, which never changes
        // it.
        Assert.Equal(40f, f.Player.cameraEulerOffset.X);
        f.World.RunFrames(29, Step);
        Assert.Equal(y0, holder.LocalPosition.Y, 1);
        f.World.RunFrames(10, Step);
        // The slide sound is faded out, so its volume is checked and not whether it is playing.
        Assert.Equal(0f, SoundsManager.Instance.glassSlide.Volume, 3);
    }

    [Fact]
    public void A_slow_motion_zone_eases_down_holds_and_eases_back_ending_on_a_two_hundredths_step()
    {
        var zone = f.Volume("Slow Motion");
        zone.AddComponent<TEMP_SlowMoTrigger>();
        var scales = new List<(float Real, float Scale, float FixedStep)>();
        float start = f.World.Clock.UnscaledTime;

        f.Touch(zone);
        // Each pass records the state and then steps, so the first sample is the one left by the
        // touch itself. Sixty frames cover a full second, enough for the scale to be back at 1.
        for (int i = 0; i < 60; i++)
        {
            scales.Add((f.World.Clock.UnscaledTime - start, Time.TimeScale, Time.FixedDeltaTime));
            f.World.Step(Step);
        }

        // Takes the first sample at or after the given time. The small tolerance keeps rounding in
        // the summed frame times from skipping to the next sample.
        float At(float real) => scales.First(s => s.Real >= real - 1e-4f).Scale;
        Assert.Equal(0.75f, At(0.05f + Step), 1);
        Assert.Equal(0.5f, At(0.12f), 3);
        Assert.Equal(0.5f, At(0.28f), 3);
        Assert.Equal(0.75f, At(0.55f + Step), 1);
        // The physics step follows the time scale throughout, so at half speed it is 0.01 and
        // physics still runs as often per real second.
        Assert.All(scales, s => Assert.Equal(s.Scale * 0.02f, s.FixedStep, 5));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Two_slow_motion_zones_in_quick_succession_both_run_and_the_first_one_writes_last()
    {
        // Long fades, so that both sequences write the time scale in the same frames.
        var first = f.Volume("Slow 1");
        var shallow = first.AddComponent<TEMP_SlowMoTrigger>();
        shallow.fadeInTime = 1f;
        var second = f.Volume("Slow 2");
        var deep = second.AddComponent<TEMP_SlowMoTrigger>();
        deep.timeScale = 0.2f;
        deep.fadeInTime = 1f;

        float firstAt = f.World.Clock.UnscaledTime;
        f.Touch(first);
        f.Leave(first);
        float secondAt = f.World.Clock.UnscaledTime;
        f.Touch(second);
        f.World.RunFrames(20, Step);

        float now = f.World.Clock.UnscaledTime;
        // Both fades last one second, to 0.5 and to 0.2. The first has run 23 frames and the
        // second 21, so the curves stand near 0.81 and 0.72, far enough apart to tell which one
        // set the scale.
        float firstCurve = 1f - 0.5f * (now - firstAt);
        float secondCurve = 1f - 0.8f * (now - secondAt);
        Assert.InRange(Time.TimeScale, firstCurve - 0.02f, firstCurve + 0.02f);
        Assert.True(Time.TimeScale > secondCurve + 0.03f, $"{Time.TimeScale} vs the second's {secondCurve}");
        Assert.Equal(2, f.Player.tally[RunMove.SlowMotion]);
    }
}
