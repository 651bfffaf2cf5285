/*
 * Checks how trigger volumes report overlaps with character movers. The tests place a Zone and a
 * mover in the fixture's world, attach a Journal to the objects under test, run frames or steps,
 * then compare the recorded texts. Most expectations include the frame number, so they fix the
 * moment of an event as well as its order. The cases cover passing through, destruction during the
 * enter call, switching either side off and on, and a volume parented to a mover.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Physics;

public sealed class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// Records trigger calls as text. Enter and exit carry the frame number, while stay leaves it
    /// out so that repeated stays are equal and can be counted by prefix.
    /// </summary>
    sealed class Journal : Component, ITriggerEnter, ITriggerStay, ITriggerExit
    {
        public List<string> Events { get; } = [];

        public Action<Collider>? OnEnter { get; set; }

        public void OnTriggerEntered(Collider other)
        {
            Events.Add($"enter {other.Name} @{Time.FrameCount}");
            // Runs after the entry is added, so a handler that destroys the object still leaves
            // its enter in the list.
            OnEnter?.Invoke(other);
        }

        public void OnTriggerInside(Collider other) => Events.Add($"stay {other.Name}");

        public void OnTriggerExited(Collider other) => Events.Add($"exit {other.Name} @{Time.FrameCount}");

        public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    static BoxCollider Zone(Vector3 center, string name = "zone")
    {
        BoxCollider zone = Box(center, new Vector3(4, 4, 2), name: name);
        zone.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void A_mover_passing_through_a_volume_gets_enter_stays_and_exit_and_so_does_the_volume()
    {
        BoxCollider zone = Zone(new Vector3(0, 1, 5));
        Journal onZone = zone.SceneObject.AddComponent<Journal>();
        // Starting at 0.05 keeps the 0.1 steps clear of the exact contact positions 3.5 and 6.5,
        // where rounding could change the count.
        CharacterMover runner = Mover(new Vector3(0, 0, 0.05f), "runner");
        Journal onRunner = runner.SceneObject.AddComponent<Journal>();

        // 6 units/s: 0.1 a step. The capsule (z +-0.5) overlaps the volume (z 4..6) for z in [3.5, 6.5]:
        // from z 3.55 to 6.45, 30 steps.
        RunSteps(120, () => runner.Move(new Vector3(0, 0, 6) * Time.DeltaTime));

        int inside = 30;
        Assert.Equal(1, onRunner.Count("enter zone"));
        // The step that sends enter sends no stay, so 30 steps inside give one enter and 29 stays.
        Assert.Equal(inside - 1, onRunner.Count("stay zone"));
        Assert.Equal(1, onRunner.Count("exit zone"));
        Assert.StartsWith("enter", onRunner.Events[0]);
        Assert.StartsWith("exit", onRunner.Events[^1]);
        // With the partner's name masked, both lists must agree in order and in frame numbers.
        Assert.Equal(onRunner.Events.Select(e => e.Replace("zone", "x")), onZone.Events.Select(e => e.Replace("runner", "x")));
        Assert.Equal(0, PhysicsWorld.TriggerOverlapCount);
    }

    [Fact]
    public void A_volume_destroyed_while_the_mover_is_inside_sends_one_exit_to_the_mover()
    {
        BoxCollider coin = Zone(new Vector3(0, 1, 0), "coin");
        Journal onCoin = coin.SceneObject.AddComponent<Journal>();
        // Like a pickup: the volume destroys itself when entered.
        onCoin.OnEnter = _ => coin.SceneObject.Destroy();
        CharacterMover runner = Mover(Vector3.Zero, "runner");
        Journal onRunner = runner.SceneObject.AddComponent<Journal>();

        World.RunFrames(5, Step);

        Assert.Equal(["enter runner @1"], onCoin.Events);
        // The exit comes one frame after the coin destroyed itself, and still carries its name.
        // The coin hears no exit of its own.
        Assert.Equal(["enter coin @1", "exit coin @2"], onRunner.Events);
    }

    [Fact]
    public void Deactivating_either_side_or_switching_the_mover_off_exits_and_coming_back_enters_again()
    {
        BoxCollider zone = Zone(new Vector3(0, 1, 0));
        CharacterMover runner = Mover(Vector3.Zero, "runner");
        Journal onRunner = runner.SceneObject.AddComponent<Journal>();
        Journal onZone = zone.SceneObject.AddComponent<Journal>();
        World.RunFrames(2, Step);

        zone.SceneObject.SetActive(false);
        World.RunFrames(2, Step);
        zone.SceneObject.SetActive(true);
        World.RunFrames(1, Step);
        // Only the mover component goes off. Its scene object stays active, so the Journal beside
        // it can still hear the exit on frame 6.
        runner.Enabled = false;
        World.RunFrames(1, Step);

        Assert.Equal(["enter zone @1", "stay zone", "exit zone @3", "enter zone @5", "exit zone @6"], onRunner.Events);
        // The inactive volume heard nothing while it was away.
        Assert.Equal(["enter runner @1", "stay runner", "enter runner @5", "exit runner @6"], onZone.Events);
    }

    [Fact]
    public void A_volume_carried_by_the_moving_object_itself_does_not_trigger_it()
    {
        CharacterMover chaser = Mover(Vector3.Zero, "chaser");
        var reach = new SceneObject("reach", chaser.Transform);
        reach.AddComponent<SphereCollider>().IsTrigger = true;
        Journal onChaser = chaser.SceneObject.AddComponent<Journal>();
        CharacterMover runner = Mover(new Vector3(0, 0, 0.8f), "runner");
        runner.Enabled = false;

        World.RunFrames(3, Step);
        Assert.Empty(onChaser.Events);

        runner.Enabled = true;
        World.RunFrames(1, Step);
        // The volume now overlaps the runner, as the count of 1 below shows, but its enter is not
        // passed up to the Journal on the parent.
        Assert.Equal(0, onChaser.Count("enter"));
        Assert.Equal(1, PhysicsWorld.TriggerOverlapCount);
    }
}
