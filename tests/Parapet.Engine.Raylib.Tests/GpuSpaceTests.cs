/*
 * Checks that the matrices handed to the GPU put a point on the same pixel as the engine camera's
 * own screen mapping. The constructor builds one posed camera in a 540 by 960 screen without a
 * window. GpuPixel then takes a world point through view, projection, perspective divide and
 * viewport on the CPU, and the tests compare that with WorldToScreenPoint or read the winding from
 * it. The remaining tests pin the sign of view depth, the clip depth range and the matrix layout.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>The one conversion from the engine's left-handed world to OpenGL's space.</summary>
public sealed class GpuSpaceTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly Camera camera;

    /// <summary>
    /// xUnit builds a new instance for each test case, so a test may move the camera or shift its
    /// lens without affecting the next.
    /// </summary>
    public GpuSpaceTests()
    {
        Screen.SetSize(world, 540, 960, hasWindow: false);
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 70f;
        camera.Transform.Position = new Vector3(2f, 5f, -8f);
        camera.Transform.Rotation = Space.Euler(25f, 30f, 0f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Vectors are rows here, so the view comes before the projection in the product. Dividing by W
    /// gives -1..1, which is scaled to pixels with Y growing upwards: a clip Y/W of 0.5 lands at
    /// 0.75 of the height.
    /// </summary>
    Vector2 GpuPixel(Vector3 world)
    {
        var view = GpuSpace.View(camera.Transform.Position, camera.Transform.Rotation);
        var projection = GpuSpace.Perspective(camera.FieldOfView, Screen.Aspect, camera.NearClip, camera.FarClip, camera.VerticalLensShift);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * Screen.Width, (clip.Y / clip.W * 0.5f + 0.5f) * Screen.Height);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(6f, -2f, 14f, 0f)]
    [InlineData(-3f, 4f, 9f, 0f)]
    [InlineData(6f, -2f, 14f, 0.4f)]
    [InlineData(-3f, 4f, 9f, -0.3f)]
    public void The_gpu_sees_every_point_where_the_engine_camera_does(float x, float y, float z, float lensShift)
    {
        camera.VerticalLensShift = lensShift;
        // A point given relative to the camera, so it is surely in front of it.
        var world = camera.Transform.TransformPoint(new Vector3(x, y, z));
        var expected = camera.WorldToScreenPoint(world);
        var actual = GpuPixel(world);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actual) < 0.05f, $"engine {expected}, gpu {actual}");
        // A pixel's ray leads back to the point.
        var ray = camera.ScreenPointToRay(new Vector2(expected.X, expected.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // A dot product of unit vectors above 0.99999 allows about a quarter of a degree between
        // them.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f, $"ray {ray.Direction}, point direction {toPoint}");
    }

    [Fact]
    public void A_lens_shift_raises_the_horizon_by_that_share_of_half_the_screen()
    {
        camera.Transform.Rotation = Quaternion.Identity;
        camera.VerticalLensShift = 0.5f;
        var far = camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(0f, 0f, 900f));
        // Straight ahead would be at half the height, 480; a shift of 0.5 adds half of that again,
        // giving 720.
        Assert.Equal(960f * 0.75f, far.Y, 0.5f);
    }

    [Fact]
    public void Points_in_front_land_in_front_of_the_gpu_eye_and_inside_its_depth_range()
    {
        var view = GpuSpace.View(camera.Transform.Position, camera.Transform.Rotation);
        var ahead = camera.Transform.TransformPoint(new Vector3(0f, 0f, 20f));
        Assert.True(Vector3.Transform(ahead, view).Z < 0f, "OpenGL eyes look down -Z");
        var clip = Vector4.Transform(new Vector4(ahead, 1f), view * GpuSpace.Perspective(70f, 0.5625f, 0.1f, 1000f));
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void A_front_face_reaches_the_gpu_clockwise_so_the_passes_cull_gl_front_faces()
    {
        var quad = Primitives.Quad(2f, 2f); // faces -Z, towards a camera behind it looking forward
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        camera.Transform.Rotation = Quaternion.Identity;
        var t = quad.Triangles;
        var a = GpuPixel(quad.Vertices[t[0]]);
        var b = GpuPixel(quad.Vertices[t[1]]);
        var c = GpuPixel(quad.Vertices[t[2]]);
        // Twice the triangle's signed area; with Y upwards, a negative value means clockwise.
        float signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Assert.True(signedArea < 0f, "engine front faces are clockwise in window space (OpenGL's back faces)");
        Assert.Equal(0, GpuSpace.CullEngineBackFaces); // rlgl: 0 culls front faces
    }

    [Fact]
    public void Matrices_reach_raylib_with_translation_in_the_last_column()
    {
        var m = GpuSpace.ToRaylib(Matrix4x4.CreateTranslation(1f, 2f, 3f));
        // System.Numerics keeps translation in M41, M42 and M43, so finding it in M14, M24 and M34
        // shows the matrix was transposed.
        Assert.Equal((1f, 2f, 3f), (m.M14, m.M24, m.M34));
    }
}
