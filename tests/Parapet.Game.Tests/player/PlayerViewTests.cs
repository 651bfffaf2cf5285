/*
 * Tests the limits on the view, its response to steering and the conditions that freeze it. Angles
 * are turned into a direction for cameraForward and read back through the two helpers, since the
 * controller stores a vector. The limit tests call ApplyRotationClamping directly; the others feed
 * a steering value through TestInput and run frames, in which the view turns at once and the body
 * catches up.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Player;

public class PlayerViewTests
{
    /// <summary>
    /// Positive pitch looks down, so 60 is down and 300 is 60 up.
    /// </summary>
    static Vector3 View(float pitch, float yaw) => Space.Rotate(Space.Euler(pitch, yaw, 0f), Space.Forward);

    /// <summary>
    /// Euler angles come back from 0 to 360, which is why a yaw held at -80 is expected as 280.
    /// </summary>
    static Vector3 AnglesOf(Vector3 direction) => Space.ToEuler(Space.LookRotation(direction, Space.Up));

    [Theory]
    [InlineData(0f, 85f, 0f, 80f)]
    [InlineData(0f, 275f, 0f, 280f)] // -85 is held at -80
    [InlineData(60f, 0f, 50f, 0f)] // 60 down is held at 50
    [InlineData(300f, 0f, 310f, 0f)] // 60 up is held at 50 up
    [InlineData(20f, 70f, 20f, 70f)] // inside the limits: unchanged
    public void View_is_kept_within_the_yaw_and_pitch_limits(float pitch, float yaw, float expectedPitch, float expectedYaw)
    {
        using var f = new RunnerFixture();
        f.Player.cameraForward = View(pitch, yaw);

        f.Player.ApplyRotationClamping();

        var angles = AnglesOf(f.Player.cameraForward);
        Assert.Equal(expectedPitch, angles.X, 2);
        Assert.Equal(expectedYaw, angles.Y, 2);
    }

    /// <summary>
    /// One call corrects only one axis when both are out: (60, 85) becomes (50, 85), and the second
    /// call makes it (50, 80).
    /// </summary>
    [Fact]
    public void With_both_out_of_range_the_pitch_rule_wins_and_the_yaw_follows_next_frame()
    {
        using var f = new RunnerFixture();
        f.Player.cameraForward = View(60f, 85f);

        f.Player.ApplyRotationClamping();
        Assert.Equal(new Vector2(50f, 85f), new Vector2(AnglesOf(f.Player.cameraForward).X, AnglesOf(f.Player.cameraForward).Y), new Vector2Comparer(0.01f));

        f.Player.ApplyRotationClamping();
        Assert.Equal(new Vector2(50f, 80f), new Vector2(AnglesOf(f.Player.cameraForward).X, AnglesOf(f.Player.cameraForward).Y), new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_drag_turns_the_view_that_frame_and_the_body_follows_smoothly()
    {
        using var f = new RunnerFixture();
        f.Run();
        f.StartRun();
        f.Input.Value = new Vector3(2f / 5f, 0f, 0f); // × sensitivity 5 = 2 degrees

        f.Run();

        Assert.Equal(2f, AnglesOf(f.Player.cameraForward).Y, 3);
        float bodyYaw = f.Body.EulerAngles.Y;
        // One twelfth of 2 degrees is about 0.17, in the middle of this range.
        Assert.InRange(bodyYaw, 0.1f, 0.25f); // a twelfth of the way (5 × 1/60) per frame

        // TestInput repeats its value each frame, so without this the view would go on turning by
        // 2 degrees a frame.
        f.Input.Value = Vector3.Zero;
        f.RunSeconds(2f);
        Assert.Equal(2f, f.Body.EulerAngles.Y, 1);
        Assert.Equal(2f, AnglesOf(f.Player.forwardView).Y, 1);
        Assert.Equal(f.Body.Position + new Vector3(0f, 1f, 0f), f.Player.cameraTPS!.Transform.Position);
    }

    /// <summary>
    /// Each case breaks a single condition: paused after a start, dead while running, or running
    /// without the start notification that unlocks the view.
    /// </summary>
    [Theory]
    [InlineData("paused")]
    [InlineData("dead")]
    [InlineData("before start")]
    public void View_is_frozen_while_paused_dead_or_before_the_run(string when)
    {
        using var f = new RunnerFixture();
        f.Run();
        switch (when)
        {
            case "paused":
                f.StartRun();
                GameManager.gameState = GameState.Paused;
                break;
            case "dead":
                f.StartRun();
                f.Player.isDead = true;
                break;
            default:
                GameManager.gameState = GameState.Running;
                break;
        }
        f.Input.Value = new Vector3(1f, 0f, 0f);

        f.Run(10);

        // Signed degrees are used because a tiny turn to the negative side would otherwise read as
        // nearly 360.
        Assert.Equal(0f, Space.SignedDegrees(AnglesOf(f.Player.cameraForward).Y), 3);
        Assert.Equal(0f, Space.SignedDegrees(f.Body.EulerAngles.Y), 3);
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values need equal hashes, so a
        /// constant is the simple way to satisfy that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
