using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;
using Parapet.Engine.Rendering;
using static Parapet.Engine.Animation.HumanoidBones;

/// <summary>
/// Builds a chasing enemy: its capsule, the trigger volume that catches the runner, a figure on
/// the humanoid rig that stands ready or runs (its bool "Move"), and the warning sign above its
/// head that shows while the chase is on.
/// </summary>
public static class ChaserFactory
{
    public const string ChaserName = "Chaser";
    public const string ModelName = "Chaser Model";
    public const string WarningIconName = "Chaser Warning";

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.9f;

    /// <summary>The catching volume reaches a little past the capsule, so the runner meets it before the capsule.</summary>
    public static readonly Vector3 CatchSize = new(1.4f, 2.2f, 1.4f);

    public static readonly Vector3 WarningIconPosition = new(0f, 2.7f, 0f);

    /// <summary>Dark clothes and a red cap: a figure that reads as the threat at a glance.</summary>
    public static readonly RigPalette Palette = new(
        new Color(0.55f, 0.42f, 0.35f), new Color(0.12f, 0.12f, 0.14f), new Color(0.18f, 0.18f, 0.2f),
        new Color(0.08f, 0.08f, 0.08f), new Color(0.75f, 0.1f, 0.08f));

    static AnimatorGraph? graph;
    static Material? warningMaterial, warningMarkMaterial;

    /// <summary>The figure's graph: standing ready, and a run while "Move" is set.</summary>
    public static AnimatorGraph Graph => graph ??= BuildGraph();

    public static EnemyFollowController Build(Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var chaser = new SceneObject(name, parent);
        chaser.Transform.SetPositionAndRotation(position, rotation);
        var mover = chaser.AddComponent<CharacterMover>();
        mover.Radius = CapsuleRadius;
        mover.Height = CapsuleHeight;
        mover.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        var catchVolume = chaser.AddComponent<BoxCollider>();
        catchVolume.Size = CatchSize;
        catchVolume.Center = new Vector3(0f, CatchSize.Y / 2f, 0f);
        catchVolume.IsTrigger = true;

        var model = new SceneObject(ModelName, chaser.Transform);
        HumanoidRig.Build(model, Palette);
        var animator = model.AddComponent<Animator>();
        animator.Graph = Graph;

        var enemy = chaser.AddComponent<EnemyFollowController>();
        enemy.controller = mover;
        enemy.animator = animator;
        enemy.warningIcon = BuildWarningIcon(chaser.Transform);
        return enemy;
    }

    /// <summary>A red diamond with a pale exclamation mark on both faces; hidden until the chase starts.</summary>
    static SceneObject BuildWarningIcon(Transform parent)
    {
        warningMaterial ??= new Material("Chaser Warning") { Color = new Color(0.9f, 0.12f, 0.08f), Emission = new Color(0.5f, 0.06f, 0.04f) };
        warningMarkMaterial ??= new Material("Chaser Warning Mark") { Color = new Color(1f, 0.95f, 0.85f), Emission = new Color(0.7f, 0.66f, 0.6f) };
        var icon = new SceneObject(WarningIconName, parent);
        icon.Transform.LocalPosition = WarningIconPosition;
        Visual(icon.Transform, "Warning Plate", warningMaterial, Vector3.Zero, new Vector3(0.55f, 0.55f, 0.06f), Space.Euler(0f, 0f, 45f));
        Visual(icon.Transform, "Warning Bar", warningMarkMaterial, new Vector3(0f, 0.07f, 0f), new Vector3(0.09f, 0.3f, 0.1f), Quaternion.Identity);
        Visual(icon.Transform, "Warning Dot", warningMarkMaterial, new Vector3(0f, -0.16f, 0f), new Vector3(0.09f, 0.09f, 0.1f), Quaternion.Identity);
        icon.SetActive(false);
        return icon;
    }

    static void Visual(Transform parent, string name, Material material, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var part = new SceneObject(name, parent);
        part.Transform.SetLocalPositionAndRotation(position, rotation);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = HumanoidRig.BlockMesh;
        renderer.Material = material;
        renderer.ShadowCasting = ShadowCasting.Off;
    }

    static AnimatorGraph BuildGraph()
    {
        var g = new AnimatorGraph("Chaser").AddBool(EnemyFollowController.MoveParameter);
        var layer = g.AddLayer("Base");
        var ready = layer.AddState("Ready", ReadyClip());
        var run = layer.AddState("Chase", ChaseClip());
        layer.DefaultState = ready;
        ready.AddTransition(run).When(EnemyFollowController.MoveParameter, true).Blend(0.15f);
        run.AddTransition(ready).When(EnemyFollowController.MoveParameter, false).Blend(0.3f);
        return g;
    }

    /// <summary>Crouched a little, arms out, swaying: waiting for the runner to come close.</summary>
    static AnimationClip ReadyClip()
    {
        var clip = new AnimationClip("Ready", 1.6f);
        foreach (var (t, sway) in (ReadOnlySpan<(float, float)>)[(0f, -3f), (0.8f, 3f), (1.6f, -3f)])
        {
            clip.Rotate(Spine, t, new Vector3(18f, sway, 0f))
                .Rotate(LeftUpperArm, t, new Vector3(-20f, 0f, -25f)).Rotate(RightUpperArm, t, new Vector3(-20f, 0f, 25f))
                .Rotate(LeftLowerArm, t, new Vector3(-40f, 0f, 0f)).Rotate(RightLowerArm, t, new Vector3(-40f, 0f, 0f))
                .Rotate(LeftUpperLeg, t, new Vector3(-20f, 0f, 0f)).Rotate(RightUpperLeg, t, new Vector3(-20f, 0f, 0f))
                .Rotate(LeftLowerLeg, t, new Vector3(30f, 0f, 0f)).Rotate(RightLowerLeg, t, new Vector3(30f, 0f, 0f));
        }
        return clip;
    }

    /// <summary>A long, leaning sprint stride, a little quicker than the runner's.</summary>
    static AnimationClip ChaseClip()
    {
        const float cycle = 0.5f;
        var clip = new AnimationClip("Chase", cycle);
        foreach (var (t, s) in (ReadOnlySpan<(float, float)>)[(0f, 1f), (cycle / 2f, -1f), (cycle, 1f)])
        {
            clip.Rotate(Spine, t, new Vector3(25f, 0f, 0f))
                .Rotate(LeftUpperLeg, t, new Vector3(-50f * s, 0f, 0f)).Rotate(RightUpperLeg, t, new Vector3(50f * s, 0f, 0f))
                .Rotate(LeftLowerLeg, t, new Vector3(s > 0f ? 20f : 80f, 0f, 0f)).Rotate(RightLowerLeg, t, new Vector3(s > 0f ? 80f : 20f, 0f, 0f))
                .Rotate(LeftUpperArm, t, new Vector3(50f * s, 0f, 0f)).Rotate(RightUpperArm, t, new Vector3(-50f * s, 0f, 0f))
                .Rotate(LeftLowerArm, t, new Vector3(-70f, 0f, 0f)).Rotate(RightLowerArm, t, new Vector3(-70f, 0f, 0f));
        }
        clip.Move(Hips, 0f, new Vector3(0f, HumanoidRig.HipHeight, 0f))
            .Move(Hips, cycle / 4f, new Vector3(0f, HumanoidRig.HipHeight - 0.08f, 0f))
            .Move(Hips, cycle / 2f, new Vector3(0f, HumanoidRig.HipHeight, 0f))
            .Move(Hips, cycle * 0.75f, new Vector3(0f, HumanoidRig.HipHeight - 0.08f, 0f))
            .Move(Hips, cycle, new Vector3(0f, HumanoidRig.HipHeight, 0f));
        return clip;
    }
}
