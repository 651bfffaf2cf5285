using System.Numerics;
using BenchmarkDotNet.Attributes;
using Parapet.Engine;

namespace Parapet.Bench.Physics;

/// <summary>
/// The physics a runner uses every step, on a level-sized field of static boxes (rooftops,
/// walls, props at any rotation) laid along +Z at a constant density, so a longer level has more
/// boxes far away: one ground ray, one sphere check at the feet, one mover move and one trigger
/// pass (the mover inside a coin volume, with coins along the level). The sync is the per-step
/// update of the colliders whose transforms moved (here none but the mover's). The goal is no
/// allocation.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBench
{
    private World world = null!;
    private PhysicsWorld physics = null!;
    private CharacterMover mover = null!;
    private Vector3 feet;
    private bool back;

    [Params(200, 2_000, 20_000)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Clock.FixedDeltaTime = 1f / 60f;
        physics = PhysicsWorld.Of(world);
        var random = new Random(42);
        // 2,000 boxes make about a kilometre of level.
        float length = Boxes * 0.5f;
        for (int i = 0; i < Boxes; i++)
        {
            var o = new SceneObject("piece");
            o.Transform.SetPositionAndRotation(
                new Vector3((float)random.NextDouble() * 60f - 30f, (float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * length),
                Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble() * 0.4f, (float)random.NextDouble() * 0.4f));
            o.AddComponent<BoxCollider>().Size = new Vector3(1f + (float)random.NextDouble() * 8f, 0.5f + (float)random.NextDouble() * 6f, 1f + (float)random.NextDouble() * 8f);
            if (i % 10 == 0)
            {
                var coin = new SceneObject("coin");
                coin.Transform.Position = o.Transform.Position + new Vector3(0, 8, 0);
                coin.AddComponent<SphereCollider>().IsTrigger = true;
            }
        }

        // The runner's rooftop, a coin volume around it, and something listening for its triggers.
        var roof = new SceneObject("roof");
        roof.Transform.Position = new Vector3(0, 29.5f, 50);
        roof.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 31, 50);
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4, 4, 4);
        zoneBox.IsTrigger = true;
        mover = new SceneObject("runner") { Layer = Layers.Player }.AddComponent<CharacterMover>();
        mover.SceneObject.AddComponent<TriggerListener>();
        mover.SceneObject.AddComponent<HitListener>();
        mover.Transform.Position = new Vector3(0, 30.02f, 50);
        world.RunFrames(3, 1f / 60f);
        mover.Move(new Vector3(0, -0.1f, 0));
        feet = mover.Transform.Position;
        if (!mover.IsGrounded || !physics.Raycast(feet + new Vector3(0, 0.1f, 0), -Vector3.UnitY) || physics.TriggerOverlapCount != 1)
        {
            throw new InvalidOperationException("The runner must stand on its roof inside the coin volume.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public bool GroundRay() => physics.Raycast(feet + new Vector3(0, 0.1f, 0), -Vector3.UnitY, out _);

    [Benchmark]
    public bool FeetSphereCheck() => physics.CheckSphere(feet, 0.2f, ~Layers.MaskOf(Layers.Player));

    /// <summary>A running step along the roof, pressed down onto it, alternately forward and back.</summary>
    [Benchmark]
    public CollisionFlags MoverMove()
    {
        back = !back;
        return mover.Move(new Vector3(0, -1f / 60f, back ? -0.15f : 0.15f));
    }

    [Benchmark]
    public int TriggerPass()
    {
        physics.RunTriggerPass();
        return physics.TriggerOverlapCount;
    }

    [Benchmark]
    public void TransformSync() => physics.SyncTransforms();

    private sealed class TriggerListener : Component, ITriggerEnter, ITriggerStay, ITriggerExit
    {
        public int Count { get; private set; }

        public void OnTriggerEntered(Collider other) => Count++;

        public void OnTriggerInside(Collider other) => Count++;

        public void OnTriggerExited(Collider other) => Count++;
    }

    private sealed class HitListener : Component, IMoverHit
    {
        public int Count { get; private set; }

        public void OnMoverHit(in MoverHit hit) => Count++;
    }
}
