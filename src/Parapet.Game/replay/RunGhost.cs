using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;
using Parapet.Engine.Rendering;

/// <summary>
/// A translucent copy of the runner that runs the level's best run beside the player. It follows
/// the path recorded with that run (a point every 1/30 s of run time, eased between points), from
/// the moment the player's run starts, so it races the player on the same clock. It has no
/// collider, no trigger and no sound, and draws nothing from the shared random generator, so it
/// can't change the player's run. The store's <see cref="SettingKey"/> set to 0 turns it off.
/// </summary>
public sealed class RunGhost : Component, IFrameUpdate, IDestroyed
{
    public const string SettingKey = "GhostRun";
    public const string ObjectName = "Best Run Ghost";
    const float Opacity = 0.35f;
    static readonly Color Tint = new(0.55f, 0.8f, 1f, Opacity);

    IReadOnlyList<RunnerPose> path = [];
    readonly Action onStart;
    float startedAt = float.NaN;

    public RunGhost() => onStart = () =>
    {
        if (float.IsNaN(startedAt))
        {
            startedAt = Time.GameTime;
        }
    };

    /// <summary>Whether the player wants the ghost (on unless turned off).</summary>
    public static bool IsWanted(KeyValueStore store) => store.GetInt(SettingKey, 1) != 0;

    /// <summary>The ghost of <paramref name="best"/> in the active level scene, or null when the best run has no path.</summary>
    public static RunGhost? Spawn(World world, Replay best)
    {
        if (best.Path.Count < 2)
        {
            return null;
        }
        var first = best.Path[0];
        var figure = world.Instantiate(PlayerFactory.DefaultSkin, first.Position, Space.Euler(new Vector3(0f, first.Yaw, 0f)));
        figure.Name = ObjectName;
        // Clip events would play footsteps; the ghost is silent.
        foreach (var events in figure.GetComponentsInChildren<AnimatorEvents>(includeInactive: true))
        {
            events.Enabled = false;
        }
        foreach (var renderer in figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.ShadowCasting == ShadowCasting.ShadowsOnly)
            {
                renderer.SceneObject.SetActive(false);
                continue;
            }
            var materials = new Material[renderer.Materials.Count];
            for (int i = 0; i < materials.Length; i++)
            {
                materials[i] = new Material(renderer.Materials[i]) { Transparent = true, Color = Tint, Emission = new Color(0.1f, 0.2f, 0.3f, 1f) };
            }
            renderer.SetMaterials(materials);
            renderer.ShadowCasting = ShadowCasting.Off;
        }
        if (figure.GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(PlayerAnimationController.Grounded, true);
        }
        var ghost = figure.AddComponent<RunGhost>();
        ghost.path = best.Path;
        GameEvents.OnStart += ghost.onStart;
        return ghost;
    }

    public void OnDestroyed() => GameEvents.OnStart -= onStart;

    public void OnFrame()
    {
        if (float.IsNaN(startedAt))
        {
            return;
        }
        float at = (Time.GameTime - startedAt) / RunRecorder.PathInterval;
        int i = Math.Clamp((int)at, 0, path.Count - 1);
        int next = Math.Min(i + 1, path.Count - 1);
        float f = Math.Clamp(at - i, 0f, 1f);
        var a = path[i];
        var b = path[next];
        Transform.Position = Vector3.Lerp(a.Position, b.Position, f);
        float turn = ((b.Yaw - a.Yaw + 540f) % 360f) - 180f;
        Transform.Rotation = Space.Euler(new Vector3(0f, a.Yaw + turn * f, 0f));
    }
}
