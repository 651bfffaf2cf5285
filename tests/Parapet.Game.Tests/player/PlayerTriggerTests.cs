/*
 * Tests how the runner reports trigger volumes to the interactables on them. A volume carries two
 * Recorder components that write each call to one static list, which gives the order across both.
 * The runner moves into the volume by normal frames, and the list is then compared with the
 * expected enter, stay and exit calls.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Player;

public class PlayerTriggerTests
{
    sealed class Recorder : InteractableController
    {
        /// <summary>
        /// Shared by all recorders and kept between tests, so each test clears it before it builds
        /// a volume.
        /// </summary>
        public static readonly List<string> Calls = [];
        public string Tag = "";

        public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
        {
            Calls.Add(Tag + " enter");
            // Each enter adds 1 to the caller's velocity, so a runner that was not rising exceeds
            // 1 only if both changes reached it.
            velocity.Y += 1f;
        }

        public override void Stay(ref Vector3 velocity, PlayerAnimationController animationController) => Calls.Add(Tag + " stay");

        public override void Exit(ref Vector3 velocity, PlayerAnimationController animationController) => Calls.Add(Tag + " exit");
    }

    static SceneObject Volume(Vector3 at)
    {
        var o = new SceneObject("Volume");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 1f);
        box.IsTrigger = true;
        // The order of adding matters: a comes before b, and the tests expect the calls in that
        // order.
        var first = o.AddComponent<Recorder>();
        first.Tag = "a";
        var second = o.AddComponent<Recorder>();
        second.Tag = "b";
        return o;
    }

    [Fact]
    public void Every_interactable_on_a_touched_volume_gets_the_contact_in_component_order_with_the_velocity_by_reference()
    {
        Recorder.Calls.Clear();
        using var f = new RunnerFixture(start: new Vector3(0f, 0f, 0f));
        Volume(new Vector3(0f, 1f, 3f));
        f.Run();
        f.StartRun();
        f.Player.velocity = new Vector3(0f, 0f, 5f);

        f.Run();
        // Stops on the very frame of the first enter, before any stay is logged; the 3 s limit
        // ends the loop if the volume is never reached.
        while (!Recorder.Calls.Contains("a enter") && f.World.Clock.GameTime < 3f)
        {
            f.Run();
        }
        Assert.Equal(["a enter", "b enter"], Recorder.Calls);
        Assert.True(f.Player.velocity.Y > 1f, "both raised the velocity by reference");

        f.RunSeconds(2f);
        Assert.Contains("a stay", Recorder.Calls);
        // Comparing the whole filtered list also proves that each interactable gets exactly one
        // exit.
        Assert.Equal(["a exit", "b exit"], Recorder.Calls.Where(c => c.EndsWith("exit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_dead_runner_touches_no_interactable()
    {
        Recorder.Calls.Clear();
        using var f = new RunnerFixture(start: new Vector3(0f, 0f, 0f));
        Volume(new Vector3(0f, 1f, 1f));
        f.Player.isDead = true;
        f.Player.velocity = new Vector3(0f, 0f, 40f);

        f.RunSeconds(1f);

        Assert.Empty(Recorder.Calls);
    }
}
