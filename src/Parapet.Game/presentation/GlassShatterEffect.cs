using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// The burst of glass the runner leaves at the finish: a few dozen thin shards thrown outwards
/// and forwards, tumbling under gravity and shrinking away. Purely visual: the shards carry no
/// colliders, so the runner drifting on behind the win screen never bumps into them.
/// </summary>
public sealed class GlassShatterEffect : Component, IFirstRun, IFrameUpdate
{
    public const int ShardCount = 28;
    public const float LifeSeconds = 1.6f;
    public const float Gravity = -14f;

    static readonly Mesh ShardMesh = Primitives.Box(new Vector3(0.22f, 0.3f, 0.02f), "Glass Shard");
    static readonly Material ShardMaterial = new("Glass Shard") { Color = new Color(0.75f, 0.9f, 1f, 0.55f), Transparent = true, Emission = new Color(0.15f, 0.2f, 0.25f) };

    readonly Transform[] shards = new Transform[ShardCount];
    readonly Vector3[] velocities = new Vector3[ShardCount];
    readonly Vector3[] spins = new Vector3[ShardCount];
    readonly Vector3[] sizes = new Vector3[ShardCount];
    float age;

    /// <summary>The template the game manager builds at the runner's position on a win.</summary>
    public static Template Template { get; } = new("Glass Shatter Effect", root => root.AddComponent<GlassShatterEffect>());

    public void OnFirstRun()
    {
        var random = Rng.Shared;
        for (int i = 0; i < ShardCount; i++)
        {
            var shard = new SceneObject($"Shard {i}", Transform);
            shard.Layer = Layers.IgnoreRaycast;
            var renderer = shard.AddComponent<MeshRenderer>();
            renderer.Mesh = ShardMesh;
            renderer.Material = ShardMaterial;
            renderer.ShadowCasting = ShadowCasting.Off;
            shard.Transform.LocalPosition = new Vector3(random.Range(-0.6f, 0.6f), random.Range(0.4f, 2f), random.Range(-0.2f, 0.4f));
            shard.Transform.LocalRotation = Space.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
            sizes[i] = Vector3.One * random.Range(0.6f, 1.4f);
            shard.Transform.LocalScale = sizes[i];
            var outward = shard.Transform.LocalPosition with { Y = 0f };
            velocities[i] = outward * random.Range(3f, 6f) + new Vector3(0f, random.Range(2f, 6f), random.Range(2f, 7f));
            spins[i] = new Vector3(random.Range(-720f, 720f), random.Range(-720f, 720f), random.Range(-360f, 360f));
            shards[i] = shard.Transform;
        }
    }

    public void OnFrame()
    {
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= LifeSeconds)
        {
            SceneObject.Destroy();
            return;
        }
        float shrink = 1f - (age / LifeSeconds) * (age / LifeSeconds);
        for (int i = 0; i < ShardCount; i++)
        {
            var shard = shards[i];
            if (shard is null)
            {
                continue;
            }
            velocities[i].Y += Gravity * dt;
            shard.LocalPosition += velocities[i] * dt;
            shard.LocalRotation = Quaternion.Normalize(shard.LocalRotation * Space.Euler(spins[i] * dt));
            shard.LocalScale = sizes[i] * shrink;
        }
    }
}
