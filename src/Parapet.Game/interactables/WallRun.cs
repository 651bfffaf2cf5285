using System.Numerics;
using KestroTools;
using Parapet.Engine;

/// <summary>
/// A wall the runner runs along. While the runner is inside its volume the wall takes over the
/// velocity: the forward speed is kept and pointed along the wall, and a sideways pull holds the
/// runner on the wall's run line. The body model slides out to the runner's side and the runner
/// rolls towards the wall. Steering away from the wall by more than about 17.5 degrees leaves it
/// with the wall's jump, at most once a second.
/// </summary>
/// <remarks>Walls stand upright with their forward axis along the run, so their right axis is world +x.</remarks>
public sealed class WallRun : InteractableController
{
    /// <summary>Cosine between the wall's right axis and the runner's facing beyond which the runner leaves.</summary>
    public const float detachDotValue = 0.3f;

    public const float DetachCooldownSeconds = 1f;

    /// <summary>Strength of the pull onto the run line, per unit off the line and second of step.</summary>
    public const float PullGain = 250f;

    public const float BodySlideSeconds = 0.8f;
    public const float RollDegrees = 10f;
    public const float RollSeconds = 0.2f;

    /// <summary>How far the body model moves sideways, away from the run line, while running on the wall.</summary>
    public float offsetFromWall = 1f;

    /// <summary>Scaled game time at which this wall last launched the runner.</summary>
    public float lastDetachTime;

    /// <summary>When set, the wall holds no one until the runner enters it again.</summary>
    public bool disabled;

    public override RunMove Move => RunMove.WallRun;

    /// <summary>The runner's side: positive on the side the wall's right axis points to.</summary>
    public float SideOf(Vector3 position) => Transform.InverseTransformPoint(position).X;

    public void DisableWallRun() => disabled = true;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        disabled = false;
        var runner = animationController.Transform;
        bool isRight = SideOf(runner.Position) > 0f;
        animationController.WallRun(true, isRight);
        var controller = animationController.GetComponent<PlayerController>();
        controller?.SetWallRun(true);
        if (animationController.animator?.Transform is { } body)
        {
            Tweens.Complete(body, withCallbacks: true);
            SlideBody(controller, body, isRight ? offsetFromWall : -offsetFromWall);
        }
        float roll = isRight ? -RollDegrees : RollDegrees;
        RollRunner(runner, from: 0f, to: roll);
    }

    public override void Stay(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        if (disabled)
        {
            return;
        }
        var runner = animationController.Transform;
        var right = Transform.Right;
        var facing = runner.Forward;
        facing.Y = 0f;
        float length = facing.Length();
        facing = length > 0.00001f ? facing / length : Vector3.Zero;
        float side = SideOf(runner.Position);
        float d = Vector3.Dot(right, facing);

        if ((d > detachDotValue && side > 0f) || (d < -detachDotValue && side <= 0f))
        {
            // Steering away: launch once per cool-down; meanwhile the wall lets go without a jump.
            if (Time.GameTime > lastDetachTime + DetachCooldownSeconds)
            {
                disabled = true;
                if (GetComponentInChildren<Jump>() is { } jump)
                {
                    jump.Enter(ref velocity, animationController);
                }
                else
                {
                    Log.Warning($"{this}: a runner left the wall, but the wall has no jump to launch it with.");
                }
                lastDetachTime = Time.GameTime;
            }
            return;
        }

        float speed = MathF.Abs(velocity.Z);
        float pull = (Transform.Position.X - runner.Position.X) * Time.FixedDeltaTime * PullGain;
        velocity = Transform.Forward * speed + right * pull;
    }

    public override void Exit(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        animationController.WallRun(false, false);
        var controller = animationController.GetComponent<PlayerController>();
        controller?.SetWallRun(false);
        if (animationController.animator?.Transform is { } body)
        {
            SlideBody(controller, body, 0f);
        }
        var runner = animationController.Transform;
        RollRunner(runner, from: runner.EulerAngles.Z, to: 0f);
    }

    static void SlideBody(PlayerController? controller, Transform body, float x)
    {
        if (controller is not null)
        {
            controller.SlideBody(body, x);
        }
        else
        {
            body.TweenLocalX(x, BodySlideSeconds);
        }
    }

    /// <summary>Rolls the runner over a short timer; pitch and yaw are read afresh each tick so steering carries through.</summary>
    static void RollRunner(Transform runner, float from, float to) => Roll.Start(runner, from, to);

    /// <summary>
    /// One roll's timer. Rolls that have played are kept and started again (an entry's roll and
    /// an exit's may overlap, so there can be several), so wall runs allocate nothing.
    /// </summary>
    sealed class Roll
    {
        [ThreadStatic]
        static List<Roll>? kept;

        readonly SequenceBuilder sequence = SequenceBuilder.Sequence();
        readonly SequenceBuilder.SequenceTimer timer;
        Transform? runner;
        float from;
        float to;

        Roll() => timer = new SequenceBuilder.SequenceTimer { duration = RollSeconds, action = Apply, iterationMode = TimerIterationMode.Delta };

        public static void Start(Transform runner, float from, float to)
        {
            kept ??= [];
            Roll? roll = null;
            foreach (var candidate in kept)
            {
                if (!candidate.sequence.IsRunning)
                {
                    roll = candidate;
                    break;
                }
            }
            if (roll is null)
            {
                roll = new Roll();
                kept.Add(roll);
            }
            roll.runner = runner;
            roll.from = from;
            roll.to = to;
            roll.sequence.Clear().Append(roll.timer).Run();
        }

        void Apply(float t)
        {
            if (runner is null)
            {
                return;
            }
            var euler = runner.EulerAngles;
            runner.Rotation = Space.Nlerp(Space.Euler(euler.X, euler.Y, from), Space.Euler(euler.X, euler.Y, to), t);
        }
    }
}
