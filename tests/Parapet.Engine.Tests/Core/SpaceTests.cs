/*
 * Pins down the rotation conventions that the rest of the engine relies on: angles in degrees,
 * forward along +Z, right along +X, and the order in which yaw, pitch and roll combine. Rotations
 * are mostly judged by where they send a known direction, because a quaternion and its negative
 * stand for the same rotation and cannot be compared part by part.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Core;

public class SpaceTests
{
    /// <summary>
    /// A NaN result fails as well, because comparing NaN with the tolerance gives false.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_forward_to_the_right_and_positive_pitch_tips_it_down()
    {
        Near(new Vector3(1, 0, 0), Space.Rotate(Space.Euler(0, 90, 0), Space.Forward));
        Near(new Vector3(0, -1, 0), Space.Rotate(Space.Euler(90, 0, 0), Space.Forward));
        // Roll about Z turns the right axis up.
        Near(new Vector3(0, 1, 0), Space.Rotate(Space.Euler(0, 0, 90), Space.Right));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(45, 275, 0)]
    [InlineData(80, 85, 12)]
    [InlineData(0, 359.5f, 0)]
    public void Euler_angles_round_trip_and_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = Space.ToEuler(Space.Euler(x, y, z));
        // Inputs are wrapped before comparing, as the angles read back are not negative: -10 is
        // expected as 350.
        Near(Space.WrapDegrees(x), back.X);
        Near(Space.WrapDegrees(y), back.Y);
        Near(Space.WrapDegrees(z), back.Z);
        // A yaw just under a full turn must not be rounded up to 360 itself.
        Assert.InRange(back.Y, 0f, 359.9999f);
    }

    [Fact]
    public void Rotation_is_applied_z_then_x_then_y()
    {
        // In a quaternion product the right-hand factor acts first, so this rolls by 10, pitches
        // by 20 and then yaws by 30.
        var composed = Space.Euler(0, 30, 0) * Space.Euler(20, 0, 0) * Space.Euler(0, 0, 10);
        var direct = Space.Euler(20, 30, 10);
        // The absolute value accepts either sign of the quaternion; a magnitude near 1 means the
        // same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(composed, direct)) > 0.99999f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = Space.LookRotation(dir, Space.Up);
        Near(dir, Space.Rotate(q, Space.Forward));
        Near(Space.Up, Space.Rotate(q, Space.Up));
        Near(45f, Space.ToEuler(q).Y);
        // A zero direction leaves the rotation at identity rather than producing NaN.
        Assert.Equal(Quaternion.Identity, Space.LookRotation(Vector3.Zero, Space.Up));
    }

    [Fact]
    public void From_to_rotation_takes_the_shortest_arc_even_for_opposite_directions()
    {
        Near(Space.Right, Space.Rotate(Space.FromToRotation(Space.Forward, Space.Right), Space.Forward));
        // Opposite directions have no single shortest arc and their cross product is zero, so an
        // axis has to be picked; only the end direction is checked.
        Near(Space.Back, Space.Rotate(Space.FromToRotation(Space.Forward, Space.Back), Space.Forward));
        Near(90f, Space.Angle(Space.Forward, Space.Right));
    }

    [Fact]
    public void Lerps_clamp_their_factor_and_rotation_lerp_takes_the_shorter_arc()
    {
        Near(new Vector3(10, 0, 0), Space.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 2f));
        Near(Vector3.Zero, Space.Lerp(Vector3.Zero, new Vector3(10, 0, 0), -1f));
        var a = Space.Euler(0, 350, 0);
        var b = Space.Euler(0, 10, 0);
        // Halfway from 350 to 10 degrees is 0 by the short way and 180 by the long one. The signed
        // form keeps a reading such as 359.9999 close to zero.
        Near(0f, Space.SignedDegrees(Space.ToEuler(Space.Nlerp(a, b, 0.5f)).Y));
        // The same rotation written with the opposite sign still lerps the short way.
        var negB = Quaternion.Negate(b);
        Near(0f, Space.SignedDegrees(Space.ToEuler(Space.Nlerp(a, negB, 0.5f)).Y));
        // A factor of 5 counts as 1, so the result is the second rotation.
        Near(10f, Space.ToEuler(Space.Nlerp(a, b, 5f)).Y);
    }

    [Theory]
    [InlineData(85, 80)]
    [InlineData(275, 280)]
    [InlineData(30, 30)]
    [InlineData(300, 300)]
    public void A_view_limit_of_80_degrees_either_side_clamps_read_back_angles(float yaw, float expected)
    {
        // The player's view limit works on angles read back in [0, 360): below 180 clamps to
        // the right-hand limit, above to the left-hand one.
        float read = Space.ToEuler(Space.Euler(0, yaw, 0)).Y;
        // A yaw of 85 becomes 80 and 275 becomes 280, while 30 and 300 pass through unchanged.
        float clamped = read < 180f ? MathF.Min(read, 80f) : MathF.Max(read, 280f);
        Near(expected, clamped);
    }
}
