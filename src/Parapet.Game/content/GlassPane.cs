using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A pane of glass across the course that the runner bursts through: its trigger volume plays
/// the glass-break sound, hides the pane and throws a handful of shards as loose bodies.
/// </summary>
public static class GlassPane
{
    public const int ShardsAcross = 3;
    public const int ShardsUp = 3;
    public const float ShardSpeed = 4f;

    public static SceneObject Build(Transform parent, LevelPalette palette, Vector3 center, Vector3 size, Quaternion rotation, string name)
    {
        // The volume is a little deeper than the pane so a fast runner cannot skip over it in one step.
        var zone = LevelParts.TriggerVolume(parent, name, center, new Vector3(size.X, size.Y, MathF.Max(size.Z, 1f)), rotation);
        var pane = LevelParts.LocalVisual(zone.Transform, "Pane", LevelMeshes.Box, palette.Glass, Vector3.Zero,
            new Vector3(size.X, size.Y, MathF.Min(size.Z, 0.1f)), Quaternion.Identity);
        // The frame is solid: a runner off the line hits a post, and the camera keeps out of it.
        var frameSize = new Vector3(0.15f, size.Y + 0.15f, 0.15f);
        LevelParts.Block(parent, "Pane Frame", LevelMeshes.Box, palette.DarkMetal, center + Vector3.Transform(new Vector3(-size.X * 0.5f, 0f, 0f), rotation), frameSize, rotation, Solidity.Solid);
        LevelParts.Block(parent, "Pane Frame", LevelMeshes.Box, palette.DarkMetal, center + Vector3.Transform(new Vector3(size.X * 0.5f, 0f, 0f), rotation), frameSize, rotation, Solidity.Solid);
        LevelParts.Block(parent, "Pane Frame", LevelMeshes.Box, palette.DarkMetal, center + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation),
            new Vector3(size.X + 0.15f, 0.15f, 0.15f), rotation, Solidity.Solid);

        var events = zone.AddComponent<TriggerEvents>();
        events.playGlassBreakSound = true;
        events.OnTrigger.Add(() => Shatter(parent, palette, pane, size, rotation));
        return zone;
    }

    /// <summary>Hides the pane and throws shards forward; a pane already broken stays broken.</summary>
    public static void Shatter(Transform parent, LevelPalette palette, SceneObject pane, Vector3 size, Quaternion rotation)
    {
        if (!pane.IsAlive || !pane.ActiveSelf)
        {
            return;
        }
        pane.SetActive(false);
        var center = pane.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Seeded from the pane's place, so a level breaks the same way every run (vector hashes are not stable across runs).
        var rng = new RandomSource(BitConverter.SingleToInt32Bits(center.X) * 31 ^ BitConverter.SingleToInt32Bits(center.Y) * 17 ^ BitConverter.SingleToInt32Bits(center.Z));
        var shardSize = new Vector3(size.X / ShardsAcross, size.Y / ShardsUp, 0.05f) * 0.8f;
        for (int i = 0; i < ShardsAcross; i++)
        {
            for (int j = 0; j < ShardsUp; j++)
            {
                var local = new Vector3((i + 0.5f) / ShardsAcross - 0.5f, (j + 0.5f) / ShardsUp - 0.5f, 0f) * new Vector3(size.X, size.Y, 0f);
                var shard = new SceneObject("Glass Shard", parent);
                shard.Transform.SetPositionAndRotation(center + Vector3.Transform(local, rotation), rotation * Space.Euler(rng.Range(-30f, 30f), 0f, rng.Range(-30f, 30f)));
                LevelParts.LocalVisual(shard.Transform, "Shard", LevelMeshes.Box, palette.Glass, Vector3.Zero, shardSize, Quaternion.Identity);
                shard.AddComponent<BoxCollider>().Size = shardSize;
                GameLayers.MakeDebris(shard);
                var body = shard.AddComponent<Body>();
                body.Mass = 0.2f;
                body.Velocity = forward * (ShardSpeed * rng.Range(0.6f, 1.4f)) + new Vector3(rng.Range(-1.5f, 1.5f), rng.Range(0f, 2f), 0f);
            }
        }
    }
}
