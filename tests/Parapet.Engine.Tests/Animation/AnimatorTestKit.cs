using System.Numerics;
using Parapet.Engine.Animation;

namespace Parapet.Engine.Tests.Animation;

/// <summary>A model with a few bones and an animator, in its own world.</summary>
public abstract class AnimatorTestKit : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose()
    {
        world.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static string Arm => HumanoidBones.LeftUpperArm;

    /// <summary>A clip turning the left upper arm about X from 0 to <paramref name="degrees"/> over its length.</summary>
    protected static AnimationClip Swing(string name, float length, float degrees, bool loop = false)
        => new AnimationClip(name, length, loop).Rotate(Arm, 0f, Vector3.Zero).Rotate(Arm, length, new Vector3(degrees, 0f, 0f));

    /// <summary>A clip holding the left upper arm at an angle about X.</summary>
    protected static AnimationClip Hold(string name, float degrees, float length = 1f)
        => new AnimationClip(name, length).Rotate(Arm, 0f, new Vector3(degrees, 0f, 0f));

    protected (Animator Animator, SceneObject Model) Model(AnimatorGraph graph, string name = "Model")
    {
        var model = new SceneObject(name);
        var spine = new SceneObject(HumanoidBones.Spine, model.Transform);
        new SceneObject(HumanoidBones.LeftUpperArm, spine.Transform).Transform.LocalPosition = new Vector3(-0.3f, 0.5f, 0f);
        new SceneObject(HumanoidBones.RightUpperArm, spine.Transform).Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0f);
        _ = new SceneObject(HumanoidBones.LeftUpperLeg, model.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Graph = graph;
        return (animator, model);
    }

    protected static Transform Bone(SceneObject model, string name)
    {
        var stack = new Stack<Transform>();
        stack.Push(model.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.Name == name)
            {
                return t;
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                stack.Push(t.GetChild(i));
            }
        }
        throw new InvalidOperationException(name);
    }

    /// <summary>The turn about X of a rotation that turns about X only, in degrees.</summary>
    protected static float PitchOf(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * Space.RadToDeg;

    protected static float ArmPitch(SceneObject model) => PitchOf(Bone(model, Arm).LocalRotation);
}
