using System.Numerics;
using Parapet.Engine.Animation;
using static Parapet.Engine.Animation.HumanoidBones;

/// <summary>
/// The runner's motions, keyed on the humanoid rig. Angles are degrees in the engine's Euler
/// order: on a limb hanging down, a negative X swings it forward; on the spine a positive X leans
/// forward; a positive Z leans the body to its left.
/// </summary>
public static class RunnerClips
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Fall = "Fall";
    public const string Land = "Land";
    public const string Roll = "Roll";
    public const string Slide = "Slide";
    public const string Zipline = "Zipline";
    public const string WallRunRight = "Wall Run Right";
    public const string WallRunLeft = "Wall Run Left";
    public const string Turn = "Turn";
    public const string Celebrate = "Celebrate";
    public const string FootstepEvent = "Footstep";

    /// <summary>The three jumps, by flip index: front flip, back flip, side flip.</summary>
    public static readonly string[] JumpFlips = ["Jump Front Flip", "Jump Back Flip", "Jump Side Flip"];

    const float RunCycle = 0.6f;
    const float HipHeight = HumanoidRig.HipHeight;

    public static AnimationClip CreateIdle()
    {
        var clip = new AnimationClip(Idle, 2f);
        foreach (float t in (ReadOnlySpan<float>)[0f, 2f])
        {
            Key(clip, t, (Spine, 0f, 0f, 0f), (LeftUpperArm, 0f, 0f, -4f), (RightUpperArm, 0f, 0f, 4f));
        }
        Key(clip, 1f, (Spine, -3f, 0f, 0f), (LeftUpperArm, 0f, 0f, -7f), (RightUpperArm, 0f, 0f, 7f));
        return clip;
    }

    /// <summary>A loop of two strides with a footstep on each.</summary>
    public static AnimationClip CreateRun() => RunCycleClip(Run, lean: 0f);

    /// <summary>Running along a wall, leaning towards it: the wall is on the left of a run on its right side.</summary>
    public static AnimationClip CreateWallRunRight() => RunCycleClip(WallRunRight, lean: 25f);

    public static AnimationClip CreateWallRunLeft() => RunCycleClip(WallRunLeft, lean: -25f);

    static AnimationClip RunCycleClip(string name, float lean)
    {
        var clip = new AnimationClip(name, RunCycle);
        StridePose(clip, 0f, lean, mirror: false);
        StridePose(clip, RunCycle / 2f, lean, mirror: true);
        StridePose(clip, RunCycle, lean, mirror: false);
        clip.Move(Hips, 0f, new Vector3(0f, HipHeight, 0f))
            .Move(Hips, RunCycle * 0.25f, new Vector3(0f, HipHeight - 0.06f, 0f))
            .Move(Hips, RunCycle * 0.5f, new Vector3(0f, HipHeight, 0f))
            .Move(Hips, RunCycle * 0.75f, new Vector3(0f, HipHeight - 0.06f, 0f))
            .Move(Hips, RunCycle, new Vector3(0f, HipHeight, 0f));
        clip.AddEvent(RunCycle * 0.25f, FootstepEvent).AddEvent(RunCycle * 0.75f, FootstepEvent);
        return clip;
    }

    static void StridePose(AnimationClip clip, float t, float lean, bool mirror)
    {
        string frontLeg = mirror ? RightUpperLeg : LeftUpperLeg, backLeg = mirror ? LeftUpperLeg : RightUpperLeg;
        string frontKnee = mirror ? RightLowerLeg : LeftLowerLeg, backKnee = mirror ? LeftLowerLeg : RightLowerLeg;
        string frontArm = mirror ? LeftUpperArm : RightUpperArm, backArm = mirror ? RightUpperArm : LeftUpperArm;
        string frontElbow = mirror ? LeftLowerArm : RightLowerArm, backElbow = mirror ? RightLowerArm : LeftLowerArm;
        Key(clip, t,
            (Hips, 0f, 0f, lean),
            (Spine, 12f, 0f, 0f),
            (frontLeg, -45f, 0f, 0f), (frontKnee, 25f, 0f, 0f),
            (backLeg, 30f, 0f, 0f), (backKnee, 70f, 0f, 0f),
            (frontArm, -45f, 0f, 0f), (frontElbow, -60f, 0f, 0f),
            (backArm, 40f, 0f, 0f), (backElbow, -30f, 0f, 0f));
    }

    /// <summary>One-shot jumps; the flip turns the whole body about the hips.</summary>
    public static AnimationClip CreateJump(int flipIndex)
    {
        const float length = 0.8f;
        var clip = new AnimationClip(JumpFlips[flipIndex], length, loop: false);
        for (int quarter = 0; quarter <= 4; quarter++)
        {
            float t = length * 0.1f + length * 0.8f * quarter / 4f;
            float turn = 90f * quarter;
            var hips = flipIndex switch
            {
                0 => (Hips, turn, 0f, 0f),
                1 => (Hips, -turn, 0f, 0f),
                _ => (Hips, 0f, 0f, turn),
            };
            Key(clip, t, hips);
        }
        Key(clip, 0f, (Hips, 0f, 0f, 0f));
        Tuck(clip, 0f, 0f);
        Tuck(clip, length * 0.5f, 1f);
        Tuck(clip, length, 0.2f);
        return clip;
    }

    /// <summary>Knees to the chest and arms in, by <paramref name="amount"/> from 0 to 1.</summary>
    static void Tuck(AnimationClip clip, float t, float amount)
    {
        Key(clip, t,
            (LeftUpperLeg, -100f * amount, 0f, 0f), (RightUpperLeg, -100f * amount, 0f, 0f),
            (LeftLowerLeg, 120f * amount, 0f, 0f), (RightLowerLeg, 120f * amount, 0f, 0f),
            (LeftUpperArm, -60f * amount, 0f, -10f), (RightUpperArm, -60f * amount, 0f, 10f),
            (LeftLowerArm, -70f * amount, 0f, 0f), (RightLowerArm, -70f * amount, 0f, 0f));
    }

    /// <summary>A forward roll led by the right shoulder; the graph mirrors it half of the time.</summary>
    public static AnimationClip CreateRoll()
    {
        const float length = 0.7f;
        var clip = new AnimationClip(Roll, length, loop: false);
        for (int quarter = 0; quarter <= 4; quarter++)
        {
            float t = length * quarter / 4f;
            float shoulder = quarter is 1 or 2 or 3 ? -20f : 0f;
            Key(clip, t, (Hips, 90f * quarter, 0f, shoulder));
        }
        clip.Move(Hips, 0f, new Vector3(0f, HipHeight, 0f))
            .Move(Hips, length * 0.5f, new Vector3(0f, 0.45f, 0f))
            .Move(Hips, length, new Vector3(0f, HipHeight, 0f));
        Tuck(clip, 0f, 0.3f);
        Tuck(clip, length * 0.5f, 1f);
        Tuck(clip, length, 0f);
        return clip;
    }

    /// <summary>Absorbing a landing: a quick crouch and back up.</summary>
    public static AnimationClip CreateLand()
    {
        const float length = 0.4f;
        var clip = new AnimationClip(Land, length, loop: false);
        Crouch(clip, 0f, 0.6f);
        Crouch(clip, 0.12f, 1f);
        Crouch(clip, length, 0f);
        clip.Move(Hips, 0f, new Vector3(0f, HipHeight - 0.2f, 0f))
            .Move(Hips, 0.12f, new Vector3(0f, HipHeight - 0.35f, 0f))
            .Move(Hips, length, new Vector3(0f, HipHeight, 0f));
        return clip;
    }

    static void Crouch(AnimationClip clip, float t, float amount)
    {
        Key(clip, t,
            (Spine, 30f * amount, 0f, 0f),
            (LeftUpperLeg, -60f * amount, 0f, 0f), (RightUpperLeg, -60f * amount, 0f, 0f),
            (LeftLowerLeg, 100f * amount, 0f, 0f), (RightLowerLeg, 100f * amount, 0f, 0f),
            (LeftUpperArm, -30f * amount, 0f, -20f * amount), (RightUpperArm, -30f * amount, 0f, 20f * amount));
    }

    /// <summary>Lying back with the feet first, as under a pipe or along glass.</summary>
    public static AnimationClip CreateSlide()
    {
        const float length = 0.5f;
        var clip = new AnimationClip(Slide, length);
        foreach (float t in (ReadOnlySpan<float>)[0f, length])
        {
            Key(clip, t,
                (Hips, -65f, 0f, 0f), (Spine, 20f, 0f, 0f),
                (LeftUpperLeg, -15f, 0f, 0f), (RightUpperLeg, -40f, 0f, 0f), (RightLowerLeg, 50f, 0f, 0f),
                (LeftUpperArm, -20f, 0f, -40f), (RightUpperArm, -20f, 0f, 40f));
            clip.Move(Hips, t, new Vector3(0f, 0.35f, 0f));
        }
        Key(clip, length / 2f, (LeftUpperArm, -25f, 0f, -45f), (RightUpperArm, -25f, 0f, 45f));
        return clip;
    }

    /// <summary>Hanging from the rope by both hands, legs swaying.</summary>
    public static AnimationClip CreateZipline()
    {
        const float length = 1f;
        var clip = new AnimationClip(Zipline, length);
        foreach (float t in (ReadOnlySpan<float>)[0f, length])
        {
            Key(clip, t, (LeftUpperArm, -170f, 0f, -10f), (RightUpperArm, -170f, 0f, 10f),
                (LeftUpperLeg, -25f, 0f, 0f), (RightUpperLeg, -15f, 0f, 0f), (LeftLowerLeg, 30f, 0f, 0f));
        }
        Key(clip, length / 2f, (LeftUpperLeg, -10f, 0f, 0f), (RightUpperLeg, -30f, 0f, 0f), (LeftLowerLeg, 15f, 0f, 0f));
        return clip;
    }

    /// <summary>
    /// In the air off an edge: a long jumper's hang, arms reaching forward and up, one knee driven
    /// up and the other leg trailing, changing over slowly while the runner is airborne.
    /// </summary>
    public static AnimationClip CreateFall()
    {
        const float length = 1.2f;
        var clip = new AnimationClip(Fall, length);
        foreach (float t in (ReadOnlySpan<float>)[0f, length])
        {
            Key(clip, t,
                (Spine, 14f, 0f, 0f),
                (LeftUpperArm, -125f, 0f, -18f), (RightUpperArm, -95f, 0f, 22f),
                (LeftLowerArm, -35f, 0f, 0f), (RightLowerArm, -55f, 0f, 0f),
                (LeftUpperLeg, -70f, 0f, 0f), (LeftLowerLeg, 80f, 0f, 0f),
                (RightUpperLeg, 20f, 0f, 0f), (RightLowerLeg, 55f, 0f, 0f));
        }
        Key(clip, length / 2f,
            (Spine, 10f, 0f, 0f),
            (LeftUpperArm, -95f, 0f, -22f), (RightUpperArm, -125f, 0f, 18f),
            (LeftLowerArm, -55f, 0f, 0f), (RightLowerArm, -35f, 0f, 0f),
            (LeftUpperLeg, 20f, 0f, 0f), (LeftLowerLeg, 55f, 0f, 0f),
            (RightUpperLeg, -70f, 0f, 0f), (RightLowerLeg, 80f, 0f, 0f));
        return clip;
    }

    /// <summary>The finish: both arms thrown up in a V, fists pumping, a small hop on the spot.</summary>
    public static AnimationClip CreateCelebrate()
    {
        const float length = 0.9f;
        var clip = new AnimationClip(Celebrate, length);
        foreach (float t in (ReadOnlySpan<float>)[0f, length])
        {
            Key(clip, t,
                (Spine, -8f, 0f, 0f), (Head, -12f, 0f, 0f),
                (LeftUpperArm, -165f, 0f, -28f), (RightUpperArm, -165f, 0f, 28f),
                (LeftLowerArm, -15f, 0f, 0f), (RightLowerArm, -15f, 0f, 0f),
                (LeftUpperLeg, 0f, 0f, -6f), (RightUpperLeg, 0f, 0f, 6f));
            clip.Move(Hips, t, new Vector3(0f, HipHeight, 0f));
        }
        Key(clip, length / 2f,
            (Spine, -4f, 0f, 0f), (Head, -6f, 0f, 0f),
            (LeftUpperArm, -150f, 0f, -34f), (RightUpperArm, -150f, 0f, 34f),
            (LeftLowerArm, -60f, 0f, 0f), (RightLowerArm, -60f, 0f, 0f),
            (LeftUpperLeg, -20f, 0f, -6f), (RightUpperLeg, -20f, 0f, 6f),
            (LeftLowerLeg, 35f, 0f, 0f), (RightLowerLeg, 35f, 0f, 0f));
        clip.Move(Hips, length / 2f, new Vector3(0f, HipHeight + 0.12f, 0f));
        return clip;
    }

    /// <summary>A full turn on the spot.</summary>
    public static AnimationClip CreateTurn()
    {
        const float length = 1f;
        var clip = new AnimationClip(Turn, length, loop: false);
        for (int quarter = 0; quarter <= 4; quarter++)
        {
            Key(clip, length * quarter / 4f, (Hips, 0f, 90f * quarter, 0f));
        }
        return clip;
    }

    static void Key(AnimationClip clip, float time, params ReadOnlySpan<(string Bone, float X, float Y, float Z)> pose)
    {
        foreach (var (bone, x, y, z) in pose)
        {
            clip.Rotate(bone, time, new Vector3(x, y, z));
        }
    }
}
