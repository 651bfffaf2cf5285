/*
 * Exercises the runner's contact handler: landing reactions, loss of extra speed, recording of the
 * revive place and shoving of loose bodies. The tests in the first class mostly build a
 * PlayerContact by hand and pass it to OnContact, so a case is set by its numbers and not by a
 * simulated fall; one test drops the runner through the mover instead. Landing reactions are
 * limited by a cool-down kept in lastLandTime, so game time has to pass before the first hit and
 * between hits. The last class repeats the dip with the head bob left running.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Audio;

namespace Parapet.Game.Tests.Player;

public class PlayerContactTests
{
    /// <summary>
    /// Marks a case that expects the landing sound's volume to stay as the set-up left it; a
    /// negative value cannot clash with an expected volume.
    /// </summary>
    const float NoSound = -1f;

    /// <summary>
    /// The move direction defaults to the normalized velocity. A zero velocity gets straight down
    /// instead, because normalizing a zero vector yields NaN.
    /// </summary>
    static PlayerContact Contact(SceneObject on, Vector3 point, Vector3 moverVelocity, Collider? collider = null, Vector3? moveDirection = null) =>
        new(collider, on, point, moveDirection ?? Vector3.Normalize(moverVelocity == Vector3.Zero ? -Vector3.UnitY : moverVelocity), moverVelocity, MoverGrounded: true);

    sealed class Landing : IDisposable
    {
        public Landing()
        {
            // Comes first because it creates the world, and the scene objects made below name no
            // world themselves.
            Fixture = new RunnerFixture();
            var sounds = new SceneObject("Sounds").AddComponent<SoundsManager>();
            sounds.land = sounds.SceneObject.AddComponent<AudioSource>();
            // A marker that no landing case expects, so reading 0.123 again shows that the contact
            // did not touch the volume.
            sounds.land.Volume = 0.123f;
            Land = sounds.land;
            Fixture.Player.headBobbing!.Enabled = false; // so the holder shows the dip alone
            Fixture.RunSeconds(0.6f); // past the first landing cool-down
            Holder = Fixture.Player.cameraHolder!;
            HolderStart = Holder.LocalPosition.Y;
        }

        public RunnerFixture Fixture { get; }

        public AudioSource Land { get; }

        public Transform Holder { get; }

        public float HolderStart { get; }

        /// <summary>
        /// Feeds a purely vertical contact with the roof straight to the handler; the body itself
        /// does not fall, so vy alone sets the strength.
        /// </summary>
        public void Hit(float vy) => Fixture.Player.OnContact(Contact(Fixture.Roof!.SceneObject, Fixture.Body.Position, new Vector3(0f, vy, 0f)));

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Where there is a reaction, volume is the fall speed / 20 held at 1, and the dip is vy / 20
    /// without that limit: -12 gives 0.6 and -0.6, while -29 gives 1 (from 1.45) and -1.45. The
    /// change from land to roll lies between 29 and 35.
    /// </summary>
    [Theory]
    [InlineData(-4f, NoSound, 0f, false, false)]
    [InlineData(-12f, 0.6f, -0.6f, true, false)]
    [InlineData(-29f, 1f, -1.45f, true, false)]
    [InlineData(-35f, 1f, 0f, false, true)] // its dip would be -1.75, but a roll has none
    [InlineData(-40f, 1f, 0f, false, true)]
    public void Landing_reaction_depends_on_the_fall_speed(float vy, float volume, float dip, bool land, bool roll)
    {
        using var l = new Landing();

        l.Hit(vy);

        Assert.Equal(land, l.Fixture.Animator.IsTriggerSet(PlayerAnimationController.LandTrigger));
        Assert.Equal(roll, l.Fixture.Animator.IsTriggerSet(PlayerAnimationController.RollTrigger));
        Assert.Equal(volume == NoSound ? 0.123f : volume, l.Land.Volume, 4);
        // The dip builds up over frames, so the holder is read 15 frames after the hit and not at
        // once.
        l.Fixture.RunSeconds(0.25f);
        Assert.Equal(l.HolderStart + dip, l.Holder.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_second_landing_within_half_a_second_gets_no_reaction()
    {
        using var l = new Landing();
        l.Hit(-12f);
        float reactedAt = l.Fixture.Player.lastLandTime;
        l.Fixture.RunSeconds(0.3f);
        // The trigger and the volume go back to their untouched state, otherwise what the first
        // landing left behind would look like a second reaction.
        l.Fixture.Animator.ResetTrigger(PlayerAnimationController.LandTrigger);
        l.Land.Volume = 0.123f;

        l.Hit(-20f);

        Assert.Equal(reactedAt, l.Fixture.Player.lastLandTime);
        Assert.False(l.Fixture.Animator.IsTriggerSet(PlayerAnimationController.LandTrigger));
        Assert.Equal(0.123f, l.Land.Volume);

        // Now 0.6 s after the first landing but only 0.3 s after the refused one, so this also
        // proves that a refused landing does not restart the cool-down.
        l.Fixture.RunSeconds(0.3f);
        l.Hit(-20f);
        Assert.True(l.Fixture.Animator.IsTriggerSet(PlayerAnimationController.LandTrigger));
    }

    [Fact]
    public void Landing_on_a_slide_gets_no_reaction()
    {
        using var l = new Landing();
        var pipe = new SceneObject("Pipe");
        var slide = new SceneObject("Slide", pipe.Transform);
        slide.AddComponent<Slide>();
        // The touched surface has no Slide itself; the component sits on a sibling under the same
        // parent, so looking only at the touched object would miss it.
        var surface = new SceneObject("Surface", pipe.Transform);

        l.Fixture.Player.OnContact(Contact(surface, l.Fixture.Body.Position, new Vector3(0f, -12f, 0f)));

        Assert.False(l.Fixture.Animator.IsTriggerSet(PlayerAnimationController.LandTrigger));
        Assert.Equal(0.123f, l.Land.Volume);
    }

    [Fact]
    public void Landing_while_dead_gets_no_reaction()
    {
        using var l = new Landing();
        // Only the flag is set, without Die, so the animator stays enabled and a missing trigger
        // can only come from the handler's own check.
        l.Fixture.Player.isDead = true;

        l.Hit(-12f);

        Assert.False(l.Fixture.Animator.IsTriggerSet(PlayerAnimationController.LandTrigger));
    }

    [Fact]
    public void Dropping_onto_a_roof_runs_the_landing_through_the_mover()
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 6f, 0f));
        f.Run();
        f.StartRun();

        f.RunSeconds(1.5f);

        Assert.True(f.Player.isGrounded);
        Assert.InRange(f.Player.lastLandTime, 0.9f, 1.3f); // about √(2 × 6 / 10) s after the start
        Assert.InRange(f.Body.Position.Y, -0.05f, 0.05f);
    }

    /// <summary>
    /// The limit of 8 is inclusive: the contact at exactly 8 keeps all 10 of the extra speed, the
    /// one at 6 drops it to zero.
    /// </summary>
    [Theory]
    [InlineData(6f, 10f, 0f)]
    [InlineData(8f, 10f, 10f)]
    public void Contacts_wipe_the_extra_speed_unless_running_forward_at_eight_or_more(float forward, float extra, float expected)
    {
        using var f = new RunnerFixture();
        f.Player.extraSpeed = extra;

        f.Player.OnContact(Contact(f.Roof!.SceneObject, f.Body.Position, new Vector3(0f, 0f, forward)));

        Assert.Equal(expected, f.Player.extraSpeed);
    }

    /// <summary>
    /// With the feet at y = 10, a point 0.1 below them counts as floor and one 0.3 below does not.
    /// The stored place is 0.5 above and 3 behind the body: (0, 10, 50) becomes (0, 10.5, 47). A
    /// refused contact leaves the field at zero.
    /// </summary>
    [Theory]
    [InlineData(true, 9.9f, 0f, true)]
    [InlineData(false, 9.9f, 0f, false)] // only while running
    [InlineData(true, 9.7f, 0f, false)] // a wall contact, not the floor
    [InlineData(true, 9.9f, -2f, false)] // still falling
    public void A_calm_floor_contact_while_running_stores_the_revive_place_behind_the_body(bool running, float pointY, float vy, bool stored)
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 10f, 50f), roof: false);
        GameManager.gameState = running ? GameState.Running : GameState.Paused;
        var floor = new SceneObject("Floor");

        f.Player.OnContact(Contact(floor, new Vector3(0f, pointY, 50f), new Vector3(0f, vy, 5f)));

        Assert.Equal(stored ? new Vector3(0f, 10.5f, 47f) : Vector3.Zero, f.Player.lastSafeBuildingPosition);
    }

    [Theory]
    [InlineData(-0.29f, true)] // from the side or gently down: takes on the runner's velocity
    [InlineData(-0.3f, false)] // steeply downwards: a zero push
    public void Loose_bodies_are_shoved_unless_the_runner_comes_down_on_them(float moveY, bool pushed)
    {
        using var f = new RunnerFixture();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 3f);
        var collider = crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Body>();
        body.UseGravity = false;
        var v = new Vector3(0f, -2f, 6f);

        // Both cases share the same falling velocity, so only the move direction can decide. Its Z
        // is worked out from moveY to keep the vector at unit length.
        f.Player.OnContact(Contact(crate, new Vector3(0f, 0.5f, 2.5f), v, collider, new Vector3(0f, moveY, MathF.Sqrt(1f - moveY * moveY))));

        Assert.Equal(pushed ? v.Z : 0f, body.Velocity.Z, 3);
    }
}

public class LandingDipWithHeadBobTests
{
    [Fact]
    public void The_dip_shows_over_the_head_bob_and_the_head_bob_takes_the_holder_back_afterwards()
    {
        using var f = new RunnerFixture();
        f.Run();
        f.StartRun();
        f.RunSeconds(0.6f);
        var holder = f.Player.cameraHolder!;

        // By the fall speed / 20 rule the full dip is 1 unit; six frames later at least half of it
        // must show in spite of the bob.
        f.Player.OnContact(new PlayerContact(null, f.Roof!.SceneObject, f.Body.Position, -Vector3.UnitY, new Vector3(0f, -20f, 0f), true));
        f.Run(6);
        Assert.True(holder.LocalPosition.Y < RunnerGraphs.HolderHeight - 0.5f, $"no dip: {holder.LocalPosition.Y}");

        f.RunSeconds(0.5f);
        // The allowed band is the bob's own small swing around the rest height, so any remainder
        // of the dip above 0.06 would fail.
        Assert.InRange(holder.LocalPosition.Y, RunnerGraphs.HolderHeight - 0.06f, RunnerGraphs.HolderHeight + 0.01f);
    }
}
