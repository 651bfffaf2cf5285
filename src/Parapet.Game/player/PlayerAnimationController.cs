using Parapet.Engine;
using Parapet.Engine.Animation;

/// <summary>
/// The facade through which gameplay drives the runner's animated skin: jumps with a choice of
/// flip, rolls, landings, slides, ziplines, wall runs, the run loop and the grounded flag. It
/// only sets parameters; the graph decides what plays.
/// </summary>
public sealed class PlayerAnimationController : Component
{
    public const string Grounded = "Grounded";
    public const string RunTrigger = "Run";
    public const string JumpTrigger = "Jump";
    public const string FlipIndex = "Flip Index";
    public const string LandTrigger = "Land";
    public const string RollTrigger = "Roll";
    public const string MirrorLand = "Mirror Land";
    public const string Sliding = "Sliding";
    public const string ZiplineBool = "Zipline";
    public const string WallRunRight = "WallRunR";
    public const string WallRunLeft = "WallRunL";
    public const string TurnTrigger = "Turn";

    /// <summary>Set on a won run: the runner throws its arms up behind the win screen.</summary>
    public const string CelebrateTrigger = "Celebrate";

    /// <summary>Number of flips a jump picks from when it leaves the choice to chance.</summary>
    public const int FlipCount = 3;

    /// <summary>The skin model's animator; the skins shop points it at each new model.</summary>
    public Animator? animator;

    /// <summary>The finish celebration: arms up, a little bounce, held until the level ends.</summary>
    public void Celebrate() => animator?.SetTrigger(CelebrateTrigger);

    /// <summary>Plays a jump with flip <paramref name="flipIndex"/>, or a random one of the three for -1.</summary>
    public void Jump(int flipIndex)
    {
        if (flipIndex == -1)
        {
            flipIndex = Rng.Shared.Range(0, FlipCount);
        }
        animator?.ResetTrigger(LandTrigger);
        animator?.SetInteger(FlipIndex, flipIndex);
        animator?.SetTrigger(JumpTrigger);
    }

    /// <summary>Rolls out of a hard landing, mirrored half of the time.</summary>
    public void Roll()
    {
        animator?.SetBool(MirrorLand, Rng.Shared.Value > 0.5f);
        animator?.SetTrigger(RollTrigger);
    }

    public void Slide(bool state) => animator?.SetBool(Sliding, state);

    public void Zipline(bool state) => animator?.SetBool(ZiplineBool, state);

    public void WallRun(bool state, bool isRight)
    {
        animator?.SetBool(WallRunRight, state && isRight);
        animator?.SetBool(WallRunLeft, state && !isRight);
    }

    public void Run() => animator?.SetTrigger(RunTrigger);

    public void SetGrounded(bool isGrounded) => animator?.SetBool(Grounded, isGrounded);

    /// <summary>Any variation between landings lies in the graph, not here.</summary>
    public void PlayRandomLandingAnimation() => animator?.SetTrigger(LandTrigger);

    public void AnimatePlay() => animator?.SetTrigger(TurnTrigger);

    /// <summary>Called every frame with the runner's extra speed; no animation reacts to it yet.</summary>
    public void ApplyExtraSpeed(float extraSpeed)
    {
    }

    /// <summary>Called on every footstep of the run clips; nothing reacts to it yet.</summary>
    public void Footstep()
    {
    }
}
