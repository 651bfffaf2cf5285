/*
 * Checks the camera's field of view, first the target it aims for and then the way it moves there,
 * and the extra speed the runner hands to it. The target is read straight after setting the
 * inputs, while the other tests run frames so that the values pass through the player.
 */
using System.Numerics;

namespace Parapet.Game.Tests.Player;

public class CameraControllerTests
{
    /// <summary>
    /// The first two rows lie on a line of 4/3 degree per unit of speed. At 20 it would give about
    /// 126.7, so the 120 limit applies.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 100f)]
    [InlineData(true, 7.5f, 110f)]
    [InlineData(true, 20f, 120f)] // above the cap until the next physics step clamps it
    [InlineData(false, 0f, 120f)] // in the air: widest
    [InlineData(false, 3f, 120f)]
    public void Field_of_view_target_follows_extra_speed_on_the_ground_and_is_widest_in_the_air(bool grounded, float extraSpeed, float target)
    {
        using var f = new RunnerFixture();
        f.Player.isGrounded = grounded;
        f.Player.cameraController!.extraSpeed = extraSpeed;

        Assert.Equal(target, f.Player.cameraController.TargetFieldOfView, 4);
    }

    [Fact]
    public void Field_of_view_closes_a_twelfth_of_the_gap_per_sixtieth_and_jumps_on_long_frames()
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 50f, 0f), roof: false);
        var cam = f.Player.cameraController!.cam!;
        Assert.Equal(100f, cam.FieldOfView);

        f.Run();
        Assert.Equal(100f + 20f * 5f / 60f, cam.FieldOfView, 3);

        // The share closed is 5 x frame time, and 5 x 0.2 = 1 covers the whole remaining gap.
        f.World.Step(0.2f);
        Assert.Equal(120f, cam.FieldOfView, 3);
    }

    [Fact]
    public void The_runner_feeds_its_extra_speed_to_the_camera_every_frame_and_third_person_moves_change_nothing()
    {
        using var f = new RunnerFixture();
        f.Run();
        var camera = f.Player.cameraController!;
        var before = camera.Transform.LocalPosition;
        f.Player.extraSpeed = 6f;

        f.Run();
        f.Player.MoveCameraTo3rdPerson(0.3f);
        f.Player.MoveCameraToHead(1f);

        Assert.Equal(f.Player.extraSpeed, camera.extraSpeed);
        Assert.Equal(before, camera.Transform.LocalPosition);
    }
}
