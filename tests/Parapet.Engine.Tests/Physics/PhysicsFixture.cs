/*
 * Gives each physics test a fresh World with its own log capture, since xUnit creates a new
 * instance of the test class for each test case. Derived tests place objects with the static
 * helpers, then query through PhysicsWorld or advance time with RunSteps. The helpers take no
 * world argument, so they rely on the one the constructor has already made.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Physics;

/// <summary>A headless world at 60 physics steps a second, with helpers that build colliders in one line.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Step = 1f / 60f;

    protected PhysicsFixture()
    {
        World = new World { RethrowHookExceptions = true };
        World.Clock.FixedDeltaTime = Step;
        Log = new LogCapture();
    }

    protected World World { get; }

    protected PhysicsWorld PhysicsWorld => PhysicsWorld.Of(World);

    protected LogCapture Log { get; }

    public virtual void Dispose()
    {
        // Reverse of the order in the constructor: the log capture ends before the world goes.
        Log.Dispose();
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static BoxCollider Box(Vector3 center, Vector3 size, Quaternion? rotation = null, string name = "box", int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A flat floor whose top face is at height <paramref name="top"/>.</summary>
    protected static BoxCollider Floor(float top = 0f, float size = 100f) =>
        Box(new Vector3(0, top - 0.5f, 0), new Vector3(size, 1, size), name: "floor");

    protected static CharacterMover Mover(Vector3 feet, string name = "mover", int layer = Layers.Player)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = feet;
        return o.AddComponent<CharacterMover>();
    }

    /// <summary>Runs physics steps, calling <paramref name="each"/> inside each one (Time.DeltaTime is the step).</summary>
    protected void RunSteps(int steps, Action each)
    {
        var driver = new SceneObject("driver").AddComponent<StepDriver>();
        driver.Each = each;
        // Each frame lasts exactly one fixed step, so frames and physics steps go together.
        World.RunFrames(steps, Step);
        // Removed so that a later RunSteps does not run this callback as well. The extra step of
        // zero length follows the removal without adding simulated time.
        driver.SceneObject.Destroy();
        World.Step(0f);
    }

    /// <summary>
    /// The tolerance itself still passes, and NaN fails because its comparison is false.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance, string? what = null) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");

    sealed class StepDriver : Component, IPhysicsStep
    {
        public Action? Each { get; set; }

        public void OnPhysicsStep() => Each?.Invoke();
    }
}
