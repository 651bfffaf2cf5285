/*
 * Checks the camera's geometry: frustum planes, conversion between world and screen, choice of the
 * main camera and field of view limits. The constructor sets a 540 x 960 screen without a window
 * and a camera at the origin looking along +Z with a 90 degree vertical view. At distance d the
 * view therefore reaches d up and down and 0.5625 d to each side, which is where the expected
 * numbers come from. The world must exist before the camera's scene object is created.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly Camera camera;

    public CameraTests()
    {
        Screen.SetSize(world, 540, 960, hasWindow: false);
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        camera.NearClip = 0.5f;
        camera.FarClip = 100f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares by distance, since the conversions go through float trigonometry and matrices. The
    /// failure message shows both points.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -1f, false)] // behind
    [InlineData(0f, 0f, 0.2f, false)] // before the near plane
    [InlineData(0f, 0f, 150f, false)] // beyond the far plane
    [InlineData(0f, 9.5f, 10f, true)] // 90 degrees vertical: up to 10 at distance 10
    [InlineData(0f, 10.5f, 10f, false)]
    [InlineData(5.5f, 0f, 10f, true)] // portrait: half as wide as tall
    [InlineData(6f, 0f, 10f, false)]
    [InlineData(-6f, 0f, 10f, false)]
    public void Frustum_planes_point_inward(float x, float y, float z, bool inside)
    {
        Span<Plane> planes = stackalloc Plane[Camera.FrustumPlaneCount];
        camera.FrustumPlanes(planes);
        bool all = true;
        foreach (var plane in planes)
        {
            Assert.InRange(plane.Normal.Length(), 0.999f, 1.001f);
            // A point is inside when its signed distance to all planes is zero or more, so one
            // plane facing outward would fail the rows marked true.
            all &= Plane.DotCoordinate(plane, new Vector3(x, y, z)) >= 0f;
        }
        Assert.Equal(inside, all);
    }

    [Fact]
    public void Frustum_follows_the_camera_transform()
    {
        camera.Transform.Position = new Vector3(100, 0, 0);
        camera.Transform.Rotation = Space.Euler(0, 90, 0); // now looking along +X
        Span<Plane> planes = stackalloc Plane[6];
        camera.FrustumPlanes(planes);
        // The boxes sit 20 units in front of and behind the camera at x = 100. Unless both the
        // position and the rotation are applied, the box ahead falls outside the view.
        var ahead = new Aabb(new Vector3(119, -1, -1), new Vector3(121, 1, 1));
        var behind = new Aabb(new Vector3(79, -1, -1), new Vector3(81, 1, 1));
        Assert.True(ahead.Intersects(planes));
        Assert.False(behind.Intersects(planes));
    }

    [Fact]
    public void World_to_screen_has_its_origin_bottom_left_with_y_up()
    {
        Near(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // The top-right corner of the view at distance 10 is at (5.625, 10) for a 540 x 960 portrait screen.
        Near(new Vector3(540, 960, 10), camera.WorldToScreenPoint(new Vector3(5.625f, 10f, 10f)));
        // Z carries the depth along the view, so a negative value is how callers recognise a point
        // behind the camera.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(10f, 900f)]
    [InlineData(530f, 20f)]
    public void Screen_rays_and_points_land_back_on_the_same_pixel(float sx, float sy)
    {
        camera.Transform.Position = new Vector3(3, 2, 1);
        camera.Transform.Rotation = Space.Euler(20, 35, 0);
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        Assert.InRange(ray.Direction.Length(), 0.999f, 1.001f);
        var onRay = camera.WorldToScreenPoint(ray.GetPoint(25f));
        // Z is dropped because 25 is a length along the ray, while the screen point's Z is depth
        // along the view axis. The two differ away from the centre of the screen.
        Near(new Vector3(sx, sy, 0), onRay with { Z = 0 }, 0.05f);
        var point = camera.ScreenToWorldPoint(new Vector3(sx, sy, 12f));
        // Here 12 is a depth on the way in and on the way out, so all three parts must return.
        Near(new Vector3(sx, sy, 12f), camera.WorldToScreenPoint(point), 0.05f);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_with_the_highest_depth()
    {
        var second = new SceneObject("Second").AddComponent<Camera>();
        second.Depth = 5;
        Assert.Same(second, Camera.Main);
        // An inactive scene object takes its camera out of the choice just as a disabled component
        // does. With no candidate left the result is null.
        second.SceneObject.SetActive(false);
        Assert.Same(camera, Camera.Main);
        camera.Enabled = false;
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Values are held within 1 to 179 degrees, since the tangent of half the angle is 0 at 0 and
    /// has no finite value at 180. NaN passes through an ordinary clamp, so it needs handling of
    /// its own; 90 is also what the constructor set.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(500f, 179f)]
    [InlineData(float.NaN, 90f)]
    public void Field_of_view_stays_usable(float value, float expected)
    {
        camera.FieldOfView = value;
        Assert.Equal(expected, camera.FieldOfView);
    }

    [Theory]
    // authored vertical angle, offset, wide aspect, surface aspect -> vertical and horizontal angles drawn
    [InlineData(100f, 0f, 1f, 540f / 960f, 100f, 67.67f)] // portrait: the authored angle is vertical
    [InlineData(100f, 0f, 1f, 1f, 100f, 100f)] // square: the same both ways
    [InlineData(100f, 0f, 1f, 16f / 9f, 67.67f, 100f)] // landscape: held across, the vertical narrows
    [InlineData(120f, 0f, 1f, 16f / 9f, 88.51f, 120f)] // the speed zoom's widest, across
    [InlineData(100f, 10f, 1f, 16f / 9f, 77.55f, 110f)] // the comfort offset adds across too
    [InlineData(100f, 0f, 0f, 16f / 9f, 100f, 129.47f)] // no wide aspect: vertical everywhere
    public void Wider_than_its_wide_aspect_the_view_holds_its_angle_across(float fov, float offset, float wide, float aspect, float vertical, float horizontal)
    {
        camera.FieldOfView = fov;
        camera.FieldOfViewOffset = offset;
        camera.WideAspect = wide;
        // Past the wide aspect, the vertical angle is 2 atan(tan(angle / 2) * wide / aspect). For
        // 100 degrees at 16:9 that is tan 50 = 1.192, divided by 1.778 = 0.670, giving 67.67. The
        // offset is added before this step: 110 gives 77.55, whereas adding 10 afterwards would
        // give 77.67 and miss the tolerance.
        float v = camera.DrawnFieldOfView(aspect);
        float h = 2f * MathF.Atan(MathF.Tan(v * 0.5f * Space.DegToRad) * aspect) / Space.DegToRad;
        Assert.Equal(vertical, v, 0.05f);
        Assert.Equal(horizontal, h, 0.05f);
    }
}
