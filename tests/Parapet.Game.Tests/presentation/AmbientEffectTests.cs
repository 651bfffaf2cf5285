/*
 * Exercises the small components that animate scenery: lightning, scale pulses, spinning,
 * followers, the overlay camera's copied values and water waves. A test builds its objects in a
 * fresh world, steps it by frames of a sixtieth of a second and compares the result with values
 * worked out from the elapsed time. Some tests first take a step so that components can start and
 * record their initial state before anything changes. Hook exceptions are rethrown, so an error
 * inside a component fails the test that caused it.
 */
using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.Game.Tests.Presentation;

public sealed class AmbientEffectTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    // The first delay this seed draws is over a second, so no scheduled strike disturbs a test's flash.
    const int CalmSeed = 3;

    (LightningEffect Effect, Material Sky, Light Light) Storm(int seed = CalmSeed)
    {
        // Checks the seed on a separate source, so the effect's own source below still starts at
        // the first draw and gets the same delay.
        Assert.True(LightningEffect.NextDelay(new RandomSource(seed)) > 1f);
        var sky = SkyMaterial.Create("Storm", Color.Black, Color.Black, Color.Black);
        var host = new SceneObject("Storm");
        var light = host.AddComponent<Light>();
        var effect = host.AddComponent<LightningEffect>();
        effect.skybox = sky;
        effect.light = light;
        effect.Random = new RandomSource(seed);
        // A step of zero length lets the components start without any game time passing.
        world.Step(0f);
        return (effect, sky, light);
    }

    [Fact]
    public void Lightning_flashes_the_sky_and_light_then_switches_the_light_off_in_the_eighteenth_frame()
    {
        var (effect, sky, light) = Storm();
        world.Clock.TimeScale = 1f;
        effect.Strike();

        world.Step(Frame);
        var tint = sky.GetColor(LightningEffect.TintProperty);
        Assert.Equal(0.8733f, tint.R, 4);
        Assert.Equal(1f, tint.A);
        Assert.Equal(0.84f, light.Color.R, 4);
        Assert.True(light.Enabled);

        // Starts at 1 because the step above was already the first frame of the flash. Eighteen
        // frames are 0.3 s; the limit of 100 keeps the loop from hanging if the light never goes
        // off.
        int offFrame = 1;
        while (light.Enabled && offFrame < 100)
        {
            world.Step(Frame);
            offFrame++;
        }
        Assert.Equal(18, offFrame);
    }

    [Fact]
    public void Lightning_holds_still_while_time_is_stopped_and_leaves_the_sky_at_rest_when_destroyed()
    {
        var (effect, sky, _) = Storm();
        effect.Strike();
        world.Step(Frame);
        float before = effect.Intensity;
        // The flash is stopped part way through its decay. The 600 frames would be ten seconds of
        // running time, twice the longest delay of 5 s, so a timer that ignored the time scale
        // would have struck.
        world.Clock.TimeScale = 0f;
        for (int i = 0; i < 600; i++)
        {
            world.Step(Frame);
        }
        // No decay and no new strike (a strike would put the intensity back to 1).
        Assert.Equal(before, effect.Intensity);

        // The sky material outlives the effect, so an object destroyed in the middle of a flash
        // has to put the resting tint back itself.
        effect.SceneObject.Destroy();
        world.Step(Frame);
        Assert.Equal(new Color(0.54f, 0.54f, 0.54f, 1f), sky.GetColor(LightningEffect.TintProperty));
    }

    [Fact]
    public void Lightning_strikes_again_and_again_at_random_delays()
    {
        var (effect, _, _) = Storm();
        int strikes = 0;
        float last = 0f;
        // 60 * 60 frames are one minute of game time.
        for (int i = 0; i < 60 * 60; i++)
        {
            world.Step(Frame);
            // Intensity only falls between strikes, so a rise of more than 0.5 within a frame
            // means a new one. A strike that lands while the last flash is still bright is not
            // counted.
            if (effect.Intensity > last + 0.5f)
            {
                strikes++;
            }
            last = effect.Intensity;
        }
        // Delays average under two seconds (half of them under half a second), so a minute brings many.
        Assert.InRange(strikes, 15, 200);

        // Checks the bounds of the delay directly over many draws, since the count above would not
        // reveal a rare long one.
        var random = new RandomSource(5);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(LightningEffect.NextDelay(random), 0f, 5f);
        }
    }

    [Fact]
    public void Scale_pulse_starts_mid_range_when_enabled()
    {
        var host = new SceneObject("Pulse");
        var pulse = host.AddComponent<ScaleAnimationLoop>();
        pulse.scaleLimits = new MinMaxFloat(1f, 2f);
        // Moves the pulse away from its middle, so that switching it off and on shows whether the
        // phase starts afresh.
        world.Step(0.5f);
        pulse.Enabled = false;
        pulse.Enabled = true;
        // One reading per second: the middle of the 1 to 2 range, the top, the middle again, the
        // bottom. A full cycle therefore takes four seconds.
        float[] expected = [1.5f, 2f, 1.5f, 1f];
        for (int second = 0; second < expected.Length; second++)
        {
            if (second > 0)
            {
                world.RunFrames(60, Frame);
            }
            else
            {
                // The first reading is taken with no time passed, right at the restart.
                world.Step(0f);
            }
            Assert.Equal(expected[second], host.Transform.LocalScale.X, 3);
            Assert.Equal(host.Transform.LocalScale.X, host.Transform.LocalScale.Z);
        }
    }

    [Fact]
    public void Rotate_spins_about_the_world_vertical_at_a_hundred_degrees_a_second_even_when_tilted()
    {
        var host = new SceneObject("Spinner");
        host.Transform.Rotation = Space.Euler(0f, 0f, 30f);
        var axisBefore = host.Transform.Up;
        host.AddComponent<Rotate>();
        // 54 frames are 0.9 s, which at 100 degrees a second makes a quarter turn.
        world.RunFrames(54, Frame);

        // The quarter turn stands on the left, so it applies after the tilt and about the world's
        // vertical. With the factors swapped it would spin about the tilted axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * Space.Euler(0f, 0f, 30f);
        // A quaternion and its negative describe the same rotation, hence Abs around the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, host.Transform.Rotation)) > 0.9999f);
        // Turning about the world vertical swings the tilted axis round but keeps its height.
        Assert.Equal(axisBefore.Y, host.Transform.Up.Y, 4);
    }

    [Fact]
    public void A_spin_out_of_the_cameras_reach_waits_and_comes_back_in_phase()
    {
        var camera = new SceneObject("Camera").AddComponent<Parapet.Engine.Rendering.Camera>();
        // The object at 400 lies well inside this far clip and fog is off, so neither of them
        // explains why its spin waits.
        camera.FarClip = 1000f;
        Parapet.Engine.Rendering.RenderSettings.For(world).FogEnabled = false;
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(0f, 0f, 40f);
        near.AddComponent<Rotate>();
        // The far one is the disc of a coin: a child whose origin its holder places.
        var holder = new SceneObject("Far coin");
        holder.Transform.Position = new Vector3(0f, 0f, 400f);
        var far = new SceneObject("Far", holder.Transform);
        far.AddComponent<Rotate>();
        world.RunFrames(54, Frame);

        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), near.Transform.Rotation)) > 0.9999f);
        // The far object was not turned at all, though the near one made its quarter turn in the
        // same frames.
        Assert.Equal(Quaternion.Identity, far.Transform.Rotation);

        // Puts the camera one unit inside the distance at which the spin is seen.
        camera.Transform.Position = new Vector3(0f, 0f, 400f - Rotate.SeenDistance + 1f);
        world.RunFrames(1, Frame);
        // The 54 frames out of reach plus the one just run: 55 / 60 * 100 is about 91.7 degrees,
        // where resuming from rest would show under 2.
        var turned55Frames = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 55f / 60f * Rotate.DegreesPerSecond * Space.DegToRad);
        // The tolerance is tight enough to notice a single lost frame: 1.67 degrees off gives a
        // dot product of about 0.99989.
        Assert.True(MathF.Abs(Quaternion.Dot(turned55Frames, far.Transform.Rotation)) > 0.99999f, "the far spin shows the phase of one that never stopped");
    }

    [Fact]
    public void A_pulse_in_the_world_waits_out_of_the_cameras_reach_and_one_on_the_ui_never_does()
    {
        var camera = new SceneObject("Camera").AddComponent<Parapet.Engine.Rendering.Camera>();
        camera.FarClip = 1000f;
        var beacon = new SceneObject("Beacon");
        beacon.Transform.Position = new Vector3(0f, 0f, 400f);
        beacon.AddComponent<ScaleAnimationLoop>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Parapet.Engine.UI.Canvas>();
        var button = new SceneObject("Button", canvas.Transform);
        // Much farther from the camera than the beacon, so distance cannot be why it keeps
        // pulsing; being under a canvas is.
        button.Transform.Position = new Vector3(5000f, 0f, 0f);
        button.AddComponent<ScaleAnimationLoop>();

        world.RunFrames(30, Frame);

        Assert.Equal(Vector3.One, beacon.Transform.LocalScale);
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Followers_track_their_targets()
    {
        var target = new SceneObject("Target");
        var follower = new SceneObject("Follower");
        // This height above the target becomes the follower's offset, as the turner's 30 degrees
        // become its own.
        follower.Transform.Position = new Vector3(0f, 1f, 0f);
        var position = follower.AddComponent<SmoothPositionFollow>();
        position.target = target.Transform;
        position.followDuration = 0.001f;
        var turner = new SceneObject("Turner");
        turner.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var rotation = turner.AddComponent<SmoothRotationFollow>();
        rotation.target = target.Transform;
        // The offsets are taken in this step, so it has to come before the target moves.
        world.Step(Frame);

        target.Transform.Position = new Vector3(5f, 0f, 7f);
        target.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        world.Step(Frame);
        // A lag shorter than the frame lands on the target point (with its offset) at once.
        Assert.Equal(new Vector3(5f, 1f, 7f), follower.Transform.Position);
        // The target's 90 degrees plus the 30 the turner started with.
        Assert.Equal(120f, turner.Transform.EulerAngles.Y, 2);

        position.followDuration = 4f * Frame;
        target.Transform.Position = new Vector3(9f, 0f, 7f);
        world.Step(Frame);
        // With a lag of four frames, one frame covers a quarter of the way: 5 + (9 - 5) / 4 = 6.
        Assert.Equal(6f, follower.Transform.Position.X, 3);
    }

    [Fact]
    public void An_overlay_camera_copies_the_main_cameras_projection_and_is_never_the_main_camera()
    {
        var main = new SceneObject("Main").AddComponent<Camera>();
        var overlay = new SceneObject("Overlay", main.Transform);
        var camera = overlay.AddComponent<Camera>();
        camera.Overlay = true;
        camera.Depth = 50;
        overlay.AddComponent<CopyCameraValues>().target = main;
        main.FieldOfView = 75f;
        main.VerticalLensShift = 0.2f;
        main.NearClip = 0.3f;
        // The main camera's values were changed after the copier was added, so the step must carry
        // them over.
        world.Step(Frame);

        Assert.Equal((75f, 0.2f, 0.3f), (camera.FieldOfView, camera.VerticalLensShift, camera.NearClip));
        Assert.Same(main, Camera.FindMain(RenderRegistry.For(world)));
        // A second change shows that the copying goes on and is not done just once at the start.
        main.FieldOfView = 110f;
        world.Step(Frame);
        Assert.Equal(110f, camera.FieldOfView);
    }

    [Fact]
    public void Waves_reshape_only_the_objects_own_mesh_heights_and_only_in_a_window()
    {
        var shared = Primitives.Plane(10f, 10f, 8);
        var water = new SceneObject("Water");
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = shared;
        renderer.IsStatic = true;
        var waves = water.AddComponent<WaveMaker>();
        waves.magnitude = 0.5f;
        var other = new SceneObject("Other plane").AddComponent<MeshRenderer>();
        other.Mesh = shared;
        // A copy of the heights, because comparing with the live array would prove nothing if it
        // were written in place.
        var before = (Vector3[])shared.Vertices.Clone();

        // Headless: nothing would show the ripples, so the surface stays flat.
        world.RunFrames(10, Frame);
        Assert.Equal(before, renderer.Mesh!.Vertices);

        Screen.SetSize(world, Screen.DefaultWidth, Screen.DefaultHeight, hasWindow: true);
        world.Step(Frame);
        // Cloned for the same reason: if the waves rewrite one array, first and later would be the
        // same object and no movement would show.
        var first = (Vector3[])renderer.Mesh!.Vertices.Clone();
        world.RunFrames(30, Frame);
        var later = renderer.Mesh.Vertices;

        // The renderer now has a mesh of its own and is no longer static, while the plane shared
        // with the other object keeps its vertices.
        Assert.NotSame(shared, renderer.Mesh);
        Assert.False(renderer.IsStatic);
        Assert.Equal(before, shared.Vertices);
        // One vertex that moves by more than a thousandth is enough; a wave may leave others near
        // their old height.
        bool moved = false;
        for (int i = 0; i < later.Length; i++)
        {
            Assert.Equal(before[i].X, later[i].X);
            Assert.Equal(before[i].Z, later[i].Z);
            Assert.InRange(later[i].Y, 0f, 0.5f);
            moved |= MathF.Abs(later[i].Y - first[i].Y) > 1e-3f;
        }
        Assert.True(moved, "the surface should move as game time passes");
        Assert.InRange(renderer.Mesh.Bounds.Max.Y, 0f, 0.5f);
    }
}
