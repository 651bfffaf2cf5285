/*
 * Covers what happens to the runner between the end of a run and its next start: death, the result
 * slow-down and revival. Each test starts a run on the fixture's roof, calls Die, Revive or the
 * results notification, and then reads the body, both animators and the clock. Revive depends on a
 * safe place recorded earlier by floor contacts while running, so that test has to run for a while
 * before it lets the runner die.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Player;

public class PlayerLifeTests
{
    [Fact]
    public void Dying_tips_the_body_over_and_freezes_both_animators_while_it_drifts()
    {
        using var f = new RunnerFixture();
        f.Run();
        f.StartRun();
        f.Run(10);
        f.Player.velocity = new Vector3(0f, 0f, 5f);

        f.Player.Die();
        GameManager.gameState = GameState.Paused;

        Assert.True(f.Player.isDead);
        Assert.False(f.Animator.Enabled);
        Assert.False(f.Player.headBobbing!.Enabled);
        // The fall to the side takes time, so the 80 degree roll is read after 72 frames and not
        // straight after Die.
        f.RunSeconds(1.2f);
        Assert.Equal(80f, f.Body.EulerAngles.Z, 1);
        Assert.True(f.Player.velocity.Z > 4f, "the velocity is left to drift");
    }

    [Fact]
    public void Revive_puts_the_runner_upright_and_still_at_the_safe_place_then_ramps_time_back()
    {
        using var f = new RunnerFixture();
        f.Run();
        f.StartRun();
        f.RunSeconds(1f);
        GameManager.gameState = GameState.Paused; // as the lost run's end leaves it
        f.Player.Die();
        f.Run(5);
        var safe = f.Player.lastSafeBuildingPosition;
        // Guards the test itself: were the safe place the same as the body's position, the check
        // after Revive would prove nothing.
        Assert.True(safe.Z < f.Body.Position.Z - 2f, $"recorded behind the runner while running: {safe}");

        GameManager.gameState = GameState.Running;
        f.Player.Revive();

        Assert.False(f.Player.isDead);
        Assert.Equal(safe, f.Body.Position);
        Assert.Equal(Vector3.Zero, f.Player.velocity);
        Assert.Equal(Vector3.Zero, f.Body.EulerAngles);
        Assert.Equal(new Vector3(0f, -1f / 3f, 1f), f.Player.cameraForward);
        Assert.True(f.Animator.Enabled && f.Player.headBobbing!.Enabled);
        Assert.Equal(1f, f.Animator.Speed);
        Assert.False(f.Player.controller!.DetectCollisions); // off for the teleport

        // The first frame after the teleport turns collisions back on and starts the ramp at 0.1,
        // with the physics step scaled alike: 0.02 × 0.1 = 0.002.
        f.Run();
        Assert.Equal(0.1f, Time.TimeScale, 4);
        Assert.Equal(0.002f, Time.FixedDeltaTime, 5);
        Assert.True(f.Player.controller.DetectCollisions && f.Player.controller.Enabled);

        // The ramp follows 0.1 + 0.9 × t², so t = 0.5 gives 0.325. It counts real seconds; in
        // slowed game time it would be far behind here.
        f.RunSeconds(1f); // t = 0.5 of the two-second ramp
        Assert.Equal(0.325f, Time.TimeScale, 0.02f);
        Assert.Equal(0.02f * Time.TimeScale, Time.FixedDeltaTime, 5);

        f.RunSeconds(1.1f);
        Assert.Equal(1f, Time.TimeScale);
        // The ramp ends on a step of 0.02 and not on the 1/60 that the fixture had set.
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void Result_slows_both_animators_to_a_tenth_and_revive_restores_them()
    {
        using var f = new RunnerFixture();
        f.Run();
        f.StartRun();

        GameEvents.CallResults(false);
        Assert.Equal(0.1f, f.Animator.Speed);
        Assert.Equal(0.1f, f.Player.headBobbing!.Speed);

        f.Player.Revive();
        Assert.Equal(1f, f.Animator.Speed);
        Assert.Equal(1f, f.Player.headBobbing.Speed);
    }
}
