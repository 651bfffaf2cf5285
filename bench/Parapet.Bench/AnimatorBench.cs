using System.Numerics;
using BenchmarkDotNet.Attributes;
using Parapet.Engine;
using Parapet.Engine.Animation;

namespace Parapet.Bench;

/// <summary>
/// One animator update on the humanoid rig while a cross-fade is in progress and an upper-body
/// layer blends over it: two clips sampled, mixed, layered and written to sixteen bones, with a
/// clip event receiver attached. The goal is no allocation per update.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private World world = null!;
    private Animator animator = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var skin = new SceneObject("Skin");
        HumanoidRig.Build(skin, RigPalette.Default);
        skin.AddComponent<FootstepCounter>();
        animator = skin.AddComponent<Animator>();
        animator.Graph = Graph();
        animator.SetTrigger("Sprint");
        // The first update takes the transition; its blend outlasts any benchmark run.
        animator.Advance(1f / 60f);
        if (!animator.IsInTransition())
        {
            throw new InvalidOperationException("The benchmark must measure a cross-fade.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void UpdateWithBlend() => animator.Advance(1f / 60f);

    private static AnimatorGraph Graph()
    {
        var graph = new AnimatorGraph("Runner").AddTrigger("Sprint");
        var layer = graph.AddLayer("Base");
        var run = layer.AddState("Run", Cycle("Run", 0.6f, 35f));
        var sprint = layer.AddState("Sprint", Cycle("Sprint", 0.45f, 55f));
        run.AddTransition(sprint).When("Sprint").Blend(1e9f);
        graph.AddLayer("Upper Body", 0.5f).AddState("Wave", new AnimationClip("Wave", 1f)
            .Rotate(HumanoidBones.RightUpperArm, 0f, new Vector3(0f, 0f, 150f))
            .Rotate(HumanoidBones.RightUpperArm, 0.5f, new Vector3(0f, 0f, 120f))
            .Rotate(HumanoidBones.RightLowerArm, 0f, new Vector3(0f, 0f, 20f)));
        return graph;
    }

    // A running cycle: legs and arms swing against each other, the hips bob, feet strike twice.
    private static AnimationClip Cycle(string name, float length, float swing)
    {
        var clip = new AnimationClip(name, length);
        for (int k = 0; k <= 4; k++)
        {
            float t = length * k / 4f;
            float s = MathF.Sin(k * MathF.PI / 2f) * swing;
            clip.Rotate(HumanoidBones.LeftUpperLeg, t, new Vector3(-s, 0f, 0f))
                .Rotate(HumanoidBones.RightUpperLeg, t, new Vector3(s, 0f, 0f))
                .Rotate(HumanoidBones.LeftLowerLeg, t, new Vector3(MathF.Max(s, 0f) * 1.5f, 0f, 0f))
                .Rotate(HumanoidBones.RightLowerLeg, t, new Vector3(MathF.Max(-s, 0f) * 1.5f, 0f, 0f))
                .Rotate(HumanoidBones.LeftUpperArm, t, new Vector3(s, 0f, 0f))
                .Rotate(HumanoidBones.RightUpperArm, t, new Vector3(-s, 0f, 0f))
                .Rotate(HumanoidBones.LeftLowerArm, t, new Vector3(-40f, 0f, 0f))
                .Rotate(HumanoidBones.RightLowerArm, t, new Vector3(-40f, 0f, 0f))
                .Rotate(HumanoidBones.Spine, t, new Vector3(8f, s * 0.1f, 0f))
                .Rotate(HumanoidBones.Head, t, new Vector3(-5f, -s * 0.1f, 0f))
                .Move(HumanoidBones.Hips, t, new Vector3(0f, HumanoidRig.HipHeight - (MathF.Abs(s) / swing * 0.05f), 0f));
        }

        return clip.AddEvent(0f, "Footstep").AddEvent(length / 2f, "Footstep");
    }

    private sealed class FootstepCounter : Component
    {
        public int Steps { get; private set; }

        private void Footstep() => Steps++;
    }
}
