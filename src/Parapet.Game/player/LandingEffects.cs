using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// What a landing looks like: a small puff of dust at the feet, and on a hard landing a quick
/// squash of the runner's model that springs back. Purely visual; the landing's physics, sound
/// and camera dip are the runner's own.
/// </summary>
public static class LandingEffects
{
    /// <summary>Landings at least this fast (units/s, downwards) squash the model.</summary>
    public const float HardFallSpeed = -12f;

    /// <summary>The squash at the hardest landings: height lost, spread gained.</summary>
    public const float DeepestSquash = 0.28f;
    public const float SquashSeconds = 0.28f;

    /// <summary>Plays the effects of landing at <paramref name="fallSpeed"/> (negative, units/s).</summary>
    public static void Play(PlayerController runner, float fallSpeed)
    {
        LandingPuff.Spawn(runner.World, runner.Transform.Position, Math.Clamp(-fallSpeed / 20f, 0.4f, 1f));
        if (fallSpeed <= HardFallSpeed && runner.animationController?.animator?.Transform is { } model)
        {
            Squash(model, Math.Clamp((fallSpeed - HardFallSpeed) / (3f * HardFallSpeed), 0f, 1f), runner);
        }
    }

    /// <summary>
    /// Flattens <paramref name="model"/> by a share of the deepest squash and lets it spring back to
    /// its resting scale (with the <paramref name="runner"/>'s kept tween when one is given).
    /// </summary>
    public static void Squash(Transform model, float amount, PlayerController? runner = null)
    {
        // A squash still springing back ends first, so the rest scale is the model's own.
        Tweens.Complete(model);
        var rest = model.LocalScale;
        float s = DeepestSquash * (0.5f + 0.5f * amount);
        model.LocalScale = rest * new Vector3(1f + s * 0.6f, 1f - s, 1f + s * 0.6f);
        if (runner is not null)
        {
            runner.UnsquashModel(model, rest);
        }
        else
        {
            model.TweenLocalScale(rest, SquashSeconds).SetEase(Ease.OutBack);
        }
    }
}

/// <summary>
/// A ring of dust motes that spreads out from the feet, sinks and fades, then goes. A puff that
/// has played is put away and the next landing plays it again, so landing allocates nothing.
/// </summary>
public sealed class LandingPuff : Component, IFrameUpdate
{
    public const int Motes = 8;
    public const float Seconds = 0.45f;
    public const float Spread = 0.9f;
    public const float MoteSize = 0.22f;

    static readonly Color Dust = new(0.78f, 0.76f, 0.72f, 0.75f);

    readonly Transform[] motes = new Transform[Motes];
    Material? material;
    float age;
    float strength = 1f;

    public static LandingPuff Spawn(World world, Vector3 feet, float strength)
    {
        var puff = world.Service(static _ => new PutAway()).Take() ?? Build(world);
        puff.Transform.Position = feet + new Vector3(0f, 0.05f, 0f);
        puff.strength = strength;
        puff.age = 0f;
        puff.Pose(0f);
        puff.SceneObject.SetActive(true);
        return puff;
    }

    /// <summary>Builds <paramref name="count"/> puffs ahead and puts them away, so the run's first landings build nothing.</summary>
    public static void Prepare(World world, int count)
    {
        var putAway = world.Service(static _ => new PutAway());
        putAway.LetGoOfDestroyed();
        for (int i = 0; i < count; i++)
        {
            var puff = Build(world);
            puff.SceneObject.SetActive(false);
            putAway.Add(puff);
        }
    }

    static LandingPuff Build(World world)
    {
        var root = new SceneObject(world, "Landing Puff");
        var puff = root.AddComponent<LandingPuff>();
        puff.material = new Material("Landing Dust") { Color = Dust, Transparent = true };
        for (int i = 0; i < Motes; i++)
        {
            var mote = new SceneObject(world, "Dust", root.Transform);
            var renderer = mote.AddComponent<MeshRenderer>();
            renderer.Mesh = LevelMeshes.Sphere;
            renderer.Material = puff.material;
            renderer.ShadowCasting = ShadowCasting.Off;
            puff.motes[i] = mote.Transform;
        }
        return puff;
    }

    public void OnFrame()
    {
        age += Time.DeltaTime;
        if (age >= Seconds)
        {
            SceneObject.SetActive(false);
            World.Service(static _ => new PutAway()).Add(this);
            return;
        }
        Pose(age / Seconds);
    }

    void Pose(float t)
    {
        float ease = 1f - (1f - t) * (1f - t);
        for (int i = 0; i < Motes; i++)
        {
            float angle = i * MathF.Tau / Motes;
            var outwards = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            motes[i].LocalPosition = outwards * (0.2f + Spread * strength * ease) + new Vector3(0f, 0.15f * ease, 0f);
            motes[i].LocalScale = new Vector3(MoteSize * (0.6f + 0.8f * ease) * strength);
        }
        if (material is not null)
        {
            material.Color = Dust with { A = Dust.A * (1f - t) };
        }
    }

    /// <summary>
    /// A world's puffs that have played. A scene load destroys them with the scene, and the list,
    /// which lives as long as the world, lets go of those when the next level prepares its own, or
    /// every level played would leave its puffs (and their scene) held here.
    /// </summary>
    sealed class PutAway
    {
        readonly List<LandingPuff> idle = [];

        public void Add(LandingPuff puff) => idle.Add(puff);

        public void LetGoOfDestroyed() => idle.RemoveAll(static puff => !puff.IsAlive);

        public LandingPuff? Take()
        {
            while (idle.Count > 0)
            {
                var puff = idle[^1];
                idle.RemoveAt(idle.Count - 1);
                if (puff.IsAlive)
                {
                    return puff;
                }
            }
            return null;
        }
    }
}
