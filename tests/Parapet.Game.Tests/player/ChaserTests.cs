/*
 * Checks the chaser from noticing its target to catching the runner. Most cases swap in a bare
 * CharacterMover as the target, so that distance and velocity are known exactly, and then compare
 * the chaser's velocity after a world step with a figure worked out by hand. The last test sets no
 * target and lets the chaser reach the fixture's own runner, before and during a run. The order of
 * moving the target and stepping the world matters, because a step works from the positions and
 * velocity it finds.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Game.Tests.Interactables;

namespace Parapet.Game.Tests.Player;

public sealed class ChaserTests : IDisposable
{
    const float Step = InteractableFixture.Frame;

    readonly InteractableFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds the chaser inside the world's construction scope. Without a figure its animator is
    /// set to null, to show that the chase does not depend on one.
    /// </summary>
    EnemyFollowController Chaser(Vector3 position, bool figure = true)
    {
        EnemyFollowController enemy;
        using (f.World.Construct())
        {
            enemy = ChaserFactory.Build(new SceneObject("Chasers").Transform, "Chaser", position, Quaternion.Identity);
        }
        if (!figure)
        {
            enemy.animator = null;
        }
        return enemy;
    }

    /// <summary>A stand-in runner's mover the test moves itself, for a known velocity.</summary>
    CharacterMover Target(Vector3 position)
    {
        var target = new SceneObject(f.World, "Target");
        target.Transform.Position = position;
        return target.AddComponent<CharacterMover>();
    }

    [Fact]
    public void A_runner_exactly_at_the_range_is_out_of_it_and_just_inside_it_the_chase_starts_with_its_warning()
    {
        // The distance is exactly 20, equal to the range, so the comparison has to be strict for
        // the chaser to stay still.
        var enemy = Chaser(new Vector3(0f, 0f, -20f));
        enemy.range = 20f;
        enemy.target = Target(new Vector3(0f, 0f, 0f));
        f.World.RunFrames(3, Step);
        var at = enemy.Transform.Position;

        Assert.False(enemy.warningIcon!.ActiveSelf);
        Assert.False(enemy.animator!.GetBool("Move"));
        Assert.Equal(at, enemy.Transform.Position);

        enemy.range = 20.01f;
        f.World.Step(Step);
        Assert.True(enemy.warningIcon!.ActiveSelf);
        Assert.True(enemy.animator.GetBool("Move"));
        Assert.True(enemy.Transform.Position.Z > at.Z);
        // The icon faces the runner's head.
        var toHead = Vector3.Normalize(new Vector3(0f, 1f, 0f) - enemy.warningIcon.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(enemy.warningIcon!.Transform.Forward, toHead), 3);
    }

    [Fact]
    public void The_chaser_heads_for_where_the_runner_will_be_a_second_later_and_pulls_sideways_towards_it()
    {
        // Clear of the fixture's runner, which stands at the origin.
        var enemy = Chaser(new Vector3(3f, 0f, -10f));
        var target = Target(new Vector3(6f, 0f, 0f));
        enemy.target = target;
        f.World.Step(Step);

        // Moving at (0, 0, 10): the predicted point is ten units ahead.
        target.Move(new Vector3(0f, 0f, 10f) * Step);
        // Both positions are taken before the step, since the step moves the chaser and the
        // expected direction must start from where it stood.
        var p = target.Transform.Position;
        var from = enemy.Transform.Position;
        f.World.Step(Step);
        target.Move(new Vector3(0f, 0f, 10f) * Step);

        // The aim is the target's position plus one second of its velocity. With about 3 units
        // across and 20 ahead, u.X is near 0.15, so the sideways speed is roughly 0.74 + 0.25 and
        // the forward speed just under 5.
        var u = Vector3.Normalize(p + new Vector3(0f, 0f, 10f) - from);
        Assert.Equal(new Vector3(0f, 0f, 10f), target.Velocity);
        // The expected pull is scaled by Step, which holds only while the physics step has the
        // same length.
        Assert.Equal(Step, f.World.Clock.FixedDeltaTime, 6);
        Assert.Equal(u.X * 5f + 3f * 5f * Step, enemy.velocity.X, 2); // the sideways pull adds 0.25
        Assert.Equal(u.Z * 5f, enemy.velocity.Z, 2);
    }

    [Fact]
    public void In_the_air_the_chaser_sinks_at_one_steps_worth_of_strong_gravity_and_on_the_ground_at_one()
    {
        var enemy = Chaser(new Vector3(0f, 30f, -10f));
        var target = Target(new Vector3(0f, 30f, 0f));
        enemy.target = target;
        // Repeating the check over five steps shows that the fall speed is set anew each time and
        // does not build up.
        for (int i = 0; i < 5; i++)
        {
            // Level with the runner: the chase direction has no vertical part.
            target.Transform.Position = new Vector3(0f, enemy.Transform.Position.Y, 0f);
            f.World.Step(Step);
            Assert.Equal(-10f * 25f * Step, enemy.velocity.Y, 3); // about -4.17, not growing
        }

        var grounded = Chaser(new Vector3(4f, 0.05f, -10f), figure: false);
        grounded.target = Target(new Vector3(4f, 0f, 0f));
        // The chaser starts 0.05 above the ground, and these frames let it settle before its
        // constant downward speed of 1 is read.
        f.World.RunFrames(10, Step);
        Assert.Equal(-1f, grounded.velocity.Y);
        Assert.True(grounded.Transform.Position.Z > -10f, "a chaser without a figure chases the same");
    }

    [Fact]
    public void A_catch_before_the_run_starts_only_removes_the_enemy_and_a_catch_in_the_run_loses_it_to_the_chaser()
    {
        // No run has been started, so this catch must leave the results empty and the game paused.
        // The frame limit keeps the loop finite if the chaser never arrives.
        var early = Chaser(new Vector3(0f, 0f, -28f));
        for (int i = 0; i < 900 && early.IsAlive; i++)
        {
            f.World.Step(Step);
        }
        Assert.False(early.IsAlive);
        Assert.Empty(f.Results);
        Assert.Equal(GameState.Paused, GameManager.gameState);
        Assert.DoesNotContain(early, EnemyFollowController.enemies);

        f.StartRun();
        var late = Chaser(f.Player.Transform.Position + new Vector3(0f, 0f, -6f));
        late.speed = 9f; // faster than the runner's base speed
        for (int i = 0; i < 600 && late.IsAlive; i++)
        {
            f.World.Step(Step);
        }
        // Exactly one result, a loss, is expected, so a catch that reported twice would fail here
        // as well.
        Assert.Equal([false], f.Results);
        Assert.Equal(RunTally.LostByChaser, f.Player.tally.LostBy);
        Assert.True(f.Player.isDead);
    }
}
