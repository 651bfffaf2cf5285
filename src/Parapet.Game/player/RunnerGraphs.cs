using System.Numerics;
using Parapet.Engine.Animation;
using P = PlayerAnimationController;

/// <summary>
/// The two state machines of the runner: the skin's (driven through
/// <see cref="PlayerAnimationController"/>) and the camera rig's head bob. Built once and shared
/// by every runner and skin.
/// </summary>
public static class RunnerGraphs
{
    public const string HeadBobRun = "Run";
    public const string HeadBobSlide = "Slide";
    public const string HeadBobZipline = "Zipline";

    /// <summary>The animated object of the head-bob rig; the camera sits under it.</summary>
    public const string CameraHolderName = "Camera Holder";

    /// <summary>Height of the camera holder above the orbit pivot while running.</summary>
    public const float HolderHeight = 1.2f;

    const float QuickBlend = 0.08f;
    const float Blend = 0.15f;

    static AnimatorGraph? runner;
    static AnimatorGraph? headBob;

    public static AnimatorGraph Runner => runner ??= BuildRunner();

    public static AnimatorGraph HeadBob => headBob ??= BuildHeadBob();

    static AnimatorGraph BuildRunner()
    {
        var graph = new AnimatorGraph("Runner")
            .AddBool(P.Grounded)
            .AddTrigger(P.RunTrigger)
            .AddTrigger(P.JumpTrigger)
            .AddInt(P.FlipIndex)
            .AddTrigger(P.LandTrigger)
            .AddTrigger(P.RollTrigger)
            .AddBool(P.MirrorLand)
            .AddBool(P.Sliding)
            .AddBool(P.ZiplineBool)
            .AddBool(P.WallRunRight)
            .AddBool(P.WallRunLeft)
            .AddTrigger(P.TurnTrigger)
            .AddTrigger(P.CelebrateTrigger);

        var layer = graph.AddLayer("Base");
        var idle = layer.AddState(RunnerClips.Idle, RunnerClips.CreateIdle());
        var run = layer.AddState(RunnerClips.Run, RunnerClips.CreateRun());
        var fall = layer.AddState(RunnerClips.Fall, RunnerClips.CreateFall());
        var land = layer.AddState(RunnerClips.Land, RunnerClips.CreateLand());
        var roll = layer.AddState(RunnerClips.Roll, RunnerClips.CreateRoll()).MirroredBy(P.MirrorLand);
        var slide = layer.AddState(RunnerClips.Slide, RunnerClips.CreateSlide());
        var zipline = layer.AddState(RunnerClips.Zipline, RunnerClips.CreateZipline());
        var wallRight = layer.AddState(RunnerClips.WallRunRight, RunnerClips.CreateWallRunRight());
        var wallLeft = layer.AddState(RunnerClips.WallRunLeft, RunnerClips.CreateWallRunLeft());
        var turn = layer.AddState(RunnerClips.Turn, RunnerClips.CreateTurn());
        var celebrate = layer.AddState(RunnerClips.Celebrate, RunnerClips.CreateCelebrate());
        var jumps = new AnimatorState[RunnerClips.JumpFlips.Length];
        for (int i = 0; i < jumps.Length; i++)
        {
            jumps[i] = layer.AddState(RunnerClips.JumpFlips[i], RunnerClips.CreateJump(i));
        }
        layer.DefaultState = idle;

        // A win ends the run: the celebration outranks everything and is never left.
        layer.AddAnyStateTransition(celebrate).When(P.CelebrateTrigger).Blend(Blend);
        // Held states first: a slide or a zipline outranks whatever else was asked for.
        layer.AddAnyStateTransition(zipline).When(P.ZiplineBool, true).Blend(Blend);
        layer.AddAnyStateTransition(slide).When(P.Sliding, true).Blend(Blend);
        for (int i = 0; i < jumps.Length; i++)
        {
            layer.AddAnyStateTransition(jumps[i]).When(P.JumpTrigger).WhenEqual(P.FlipIndex, i).Blend(QuickBlend).AllowSelf();
        }
        layer.AddAnyStateTransition(roll).When(P.RollTrigger).Blend(QuickBlend);
        layer.AddAnyStateTransition(land).When(P.LandTrigger).Blend(QuickBlend);

        idle.AddTransition(run).When(P.RunTrigger).Blend(Blend);
        idle.AddTransition(turn).When(P.TurnTrigger).Blend(Blend);
        turn.AddTransition(idle).AfterExitTime(1f).Blend(Blend);

        // A run trigger that arrives while running restarts nothing but must not linger, or it
        // would cut the next fall short.
        run.AddTransition(run).When(P.RunTrigger).Blend(Blend);
        run.AddTransition(fall).When(P.Grounded, false).Blend(Blend);
        foreach (var from in (ReadOnlySpan<AnimatorState>)[run, fall])
        {
            from.AddTransition(wallRight).When(P.WallRunRight, true).Blend(Blend);
            from.AddTransition(wallLeft).When(P.WallRunLeft, true).Blend(Blend);
        }
        fall.AddTransition(run).When(P.RunTrigger).Blend(Blend);

        foreach (var jump in jumps)
        {
            jump.AddTransition(wallRight).When(P.WallRunRight, true).AfterExitTime(0.5f).Blend(Blend);
            jump.AddTransition(wallLeft).When(P.WallRunLeft, true).AfterExitTime(0.5f).Blend(Blend);
            // Touching down after the take-off: back to running; otherwise keep falling.
            jump.AddTransition(run).When(P.RunTrigger).When(P.Grounded, true).AfterExitTime(0.3f).Blend(Blend);
            jump.AddTransition(fall).AfterExitTime(1f).Blend(Blend);
        }
        foreach (var recover in (ReadOnlySpan<AnimatorState>)[land, roll])
        {
            recover.AddTransition(run).When(P.RunTrigger).AfterExitTime(0.7f).Blend(Blend);
            recover.AddTransition(run).AfterExitTime(1f).Blend(Blend);
        }
        slide.AddTransition(run).When(P.Sliding, false).Blend(Blend);
        zipline.AddTransition(fall).When(P.ZiplineBool, false).Blend(Blend);
        wallRight.AddTransition(fall).When(P.WallRunRight, false).Blend(Blend);
        wallLeft.AddTransition(fall).When(P.WallRunLeft, false).Blend(Blend);
        return graph;
    }

    static AnimatorGraph BuildHeadBob()
    {
        var graph = new AnimatorGraph("Head Bob")
            .AddTrigger(HeadBobRun)
            .AddBool(HeadBobSlide)
            .AddBool(HeadBobZipline);
        var layer = graph.AddLayer("Base");
        var still = layer.AddState("Still", HolderClip("Head Still", 1f, HolderHeight, 0f));
        var bob = layer.AddState("Bob", HolderClip("Head Bob", 0.3f, HolderHeight, -0.05f));
        var slide = layer.AddState("Slide", HolderClip("Head Slide", 1f, HolderHeight - 0.7f, 0f));
        var zipline = layer.AddState("Zipline", HolderClip("Head Zipline", 1.2f, HolderHeight + 0.3f, -0.04f));
        layer.DefaultState = still;

        layer.AddAnyStateTransition(zipline).When(HeadBobZipline, true).Blend(0.3f);
        layer.AddAnyStateTransition(slide).When(HeadBobSlide, true).Blend(0.3f);
        still.AddTransition(bob).When(HeadBobRun).Blend(0.3f);
        slide.AddTransition(bob).When(HeadBobSlide, false).Blend(0.4f);
        zipline.AddTransition(bob).When(HeadBobZipline, false).Blend(0.4f);
        bob.AddTransition(bob).When(HeadBobRun).Blend(0.2f);
        return graph;
    }

    /// <summary>
    /// A loop that dips the camera holder once per cycle. Only the height: a turn of the holder
    /// would feed back into the view, which is smoothed from the camera's own rotation.
    /// </summary>
    static AnimationClip HolderClip(string name, float length, float height, float dip)
    {
        var clip = new AnimationClip(name, length);
        clip.Move(CameraHolderName, 0f, new Vector3(0f, height, 0f))
            .Move(CameraHolderName, length / 2f, new Vector3(0f, height + dip, 0f))
            .Move(CameraHolderName, length, new Vector3(0f, height, 0f));
        return clip;
    }
}
