using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;

/// <summary>
/// A chasing enemy. Once the runner comes within its range it runs for the point where the
/// runner will be a moment later, keeps sideways in line with the runner, falls under a strong
/// gravity and turns to face where it goes; a warning icon shows while the chase is on. Its
/// trigger volume touching the runner loses the run.
/// </summary>
/// <remarks>
/// The chase runs in every game state: before the run, after a result and while the runner is
/// dead it keeps chasing. A catch while the game is not running only removes the enemy.
/// </remarks>
public sealed class EnemyFollowController : InteractableController, ICreated, IEnabled, IPhysicsStep, IDestroyed
{
    public const string MoveParameter = "Move";

    /// <summary>How many times the world's gravity pulls an enemy in the air.</summary>
    public const float GravityFactor = 25f;

    public const float GroundedFallSpeed = -1f;

    /// <summary>Turn rate towards the direction of travel, per second.</summary>
    public const float TurnRate = 10f;

    public static readonly Vector3 IconLookOffset = new(0f, 1f, 0f);

    /// <summary>Every chaser alive in the process.</summary>
    public static readonly List<EnemyFollowController> enemies = [];

    /// <summary>The runner's character mover; found on first use.</summary>
    public CharacterMover? target;

    /// <summary>Chase speed along the direction to the predicted point, units per second.</summary>
    public float speed = 5f;

    /// <summary>Distance below which the chase is on.</summary>
    public float range = 50f;

    /// <summary>How far ahead, in seconds, the runner's position is predicted.</summary>
    public float futurePositionPredictionTime = 1f;

    /// <summary>Strength of the sideways pull towards the runner, per second.</summary>
    public float horizontalFollowSpeed = 5f;

    public Animator? animator;
    public SceneObject? warningIcon;

    /// <summary>The enemy's own capsule.</summary>
    public CharacterMover? controller;

    public Vector3 velocity;

    /// <summary>The runner's character mover (looked up on the current runner when not yet known).</summary>
    public CharacterMover? Target => target ??= PlayerController.Instance?.GetComponent<CharacterMover>();

    public void OnCreated() => enemies.Add(this);

    public void OnDestroyed() => enemies.Remove(this);

    public void OnEnabled() => controller ??= GetComponent<CharacterMover>();

    public void OnPhysicsStep()
    {
        var runner = Target;
        if (runner is null || !runner.IsAlive)
        {
            return;
        }
        var runnerPosition = runner.Transform.Position;
        bool inRange = Vector3.Distance(Transform.Position, runnerPosition) < range;
        animator?.SetBool(MoveParameter, inRange);
        if (warningIcon is not null)
        {
            warningIcon.SetActive(inRange);
            warningIcon.Transform.LookAt(runnerPosition + IconLookOffset);
        }
        if (inRange)
        {
            Chase(runnerPosition, runner.Velocity);
        }
    }

    void Chase(Vector3 runnerPosition, Vector3 runnerVelocity)
    {
        float step = Time.FixedDeltaTime;
        var position = Transform.Position;
        var predicted = runnerPosition + runnerVelocity * futurePositionPredictionTime;
        velocity = Direction(predicted - position) * speed;
        // The present x, not the predicted one: the enemy stays in line with the runner.
        velocity.X += (runnerPosition.X - position.X) * horizontalFollowSpeed * step;
        if (controller?.IsGrounded == true)
        {
            velocity.Y = GroundedFallSpeed;
        }
        else
        {
            // One step's worth only: the velocity is set afresh every step, so the fall never builds up.
            velocity.Y += GameSettings.Gravity * GravityFactor * step;
        }
        controller?.Move(velocity * step);

        var heading = Direction(new Vector3(velocity.X, 0f, velocity.Z));
        if (heading != Vector3.Zero)
        {
            Transform.Rotation = Space.Nlerp(Transform.Rotation, Space.LookRotation(heading, Vector3.UnitY), step * TurnRate);
        }
    }

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        animationController.GetComponent<PlayerController>()?.tally.Lose(RunTally.LostByChaser);
        GameManager.Instance?.Finish(false);
        SceneObject.Destroy();
    }

    static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
