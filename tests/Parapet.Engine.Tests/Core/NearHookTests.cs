/*
 * Checks that near-frame hooks run only for receivers within reach of the world's focus, and for
 * the whole set when the focus reports none. The Focus stub sits at the origin with a reach of 50,
 * and each Counter tallies its own calls, so the tests step frames and compare tallies.
 */
using System.Numerics;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.Core;

public sealed class NearHookTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly Focus focus = new();

    public void Dispose() => world.Dispose();

    sealed class Focus : INearFocus
    {
        public Vector3 Point { get; set; }
        public float Reach = 50f;
        public bool On = true;

        public bool TryGetFocus(World w, out Vector3 point, out float reach)
        {
            point = Point;
            reach = Reach;
            // Returning false means there is no focus, whatever the two out values hold.
            return On;
        }
    }

    sealed class Counter : Component, INearFrameUpdate
    {
        public int Calls;

        public void OnNearFrame() => Calls++;
    }

    Counter At(float x, float z)
    {
        var o = new SceneObject(world, $"At {x} {z}");
        o.Transform.Position = new Vector3(x, 0f, z);
        return o.AddComponent<Counter>();
    }

    [Fact]
    public void Receivers_near_the_focus_run_far_ones_wait_and_without_a_focus_all_run()
    {
        world.NearFocus = focus;
        // Distances from the origin are about 22, 40, 5,000 and 900, so the first two fall within
        // 50.
        var near = At(10f, 20f);
        var edge = At(-40f, 0f);
        var far = At(0f, 5000f);
        var farSideways = At(900f, 0f);
        var onTheUi = new SceneObject(world, "Button");
        onTheUi.AddComponent<UIRect>();
        // About 1,100 units out, well past the reach, yet expected to run because the object
        // carries a UIRect.
        onTheUi.Transform.Position = new Vector3(540f, 960f, 0f);
        var ui = onTheUi.AddComponent<Counter>();

        world.RunFrames(3);
        Assert.Equal([3, 3, 0, 0, 3], new[] { near.Calls, edge.Calls, far.Calls, farSideways.Calls, ui.Calls });
        // Receivers that are waiting out of reach still count as registered hooks.
        Assert.Equal(5, world.FrameHookCount);

        focus.On = false;
        world.RunFrames(2);
        Assert.Equal([5, 5, 2, 2, 5], new[] { near.Calls, edge.Calls, far.Calls, farSideways.Calls, ui.Calls });
    }

    [Fact]
    public void A_receiver_follows_its_object_and_stops_when_disabled_or_destroyed()
    {
        world.NearFocus = focus;
        var parent = new SceneObject(world, "Carrier");
        var child = new SceneObject(world, "Coin", parent.Transform);
        var moving = child.AddComponent<Counter>();
        // Moved after the counter was added, so the position when the frame runs must decide, not
        // the one at registration.
        parent.Transform.Position = new Vector3(0f, 0f, 3000f);
        var stays = At(0f, 0f);
        world.RunFrames(2);
        Assert.Equal(0, moving.Calls);

        // Carried into reach by its parent; turning in place far away changes nothing.
        parent.Transform.Position = Vector3.Zero;
        world.RunFrames(2);
        Assert.Equal(2, moving.Calls);
        child.Transform.Position = new Vector3(0f, 0f, -3000f);
        child.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        world.RunFrames(2);
        Assert.Equal(2, moving.Calls);

        stays.Enabled = false;
        world.RunFrames(1);
        stays.Enabled = true;
        world.RunFrames(1);
        // Six calls from the three earlier pairs of frames, none for the disabled frame, and one
        // after enabling.
        Assert.Equal(7, stays.Calls);
        stays.SceneObject.Destroy();
        world.RunFrames(2);
        Assert.Equal(7, stays.Calls);
        // The one left is the moving counter, registered although it is out of reach.
        Assert.Equal(1, world.FrameHookCount);
    }
}
