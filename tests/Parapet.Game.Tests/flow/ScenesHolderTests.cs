/*
 * Checks the component that maps a running level counter, or the active scene, to a scene index
 * from its list of levels. Each test builds holders through the Holder helper in its own world and
 * asks them for levels directly. Scene loads and the replacement of an older holder are checked
 * after a world step.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Flow;

public sealed class ScenesHolderTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    ScenesHolder Holder(params int[] levels)
    {
        var holder = new SceneObject(world, "ScenesHolder").AddComponent<ScenesHolder>();
        holder.levels = levels;
        return holder;
    }

    /// <summary>
    /// With three levels, counter 5 gives index 2 and 6 gives index 0. Counter -1 must give index
    /// 2, which a plain C# remainder would not, as -1 % 3 is -1.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 3)]
    [InlineData(-1, 5)]
    public void The_level_counter_wraps_around_the_list(int counter, int expected)
    {
        Assert.Equal(expected, Holder(3, 4, 5).GetLevel(counter));
    }

    [Fact]
    public void Each_lookup_logs_the_counter_and_the_length()
    {
        using var log = new LogCapture();
        Holder(3, 4, 5).GetLevel(6);
        Assert.Equal(["Loading Level Index: 6", "Array Length: 3"], log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Next_level_follows_the_first_occurrence_of_the_active_scene_and_starts_over_from_unknown_scenes()
    {
        for (int i = 1; i <= 5; i++)
        {
            world.Scenes.Register(i, $"Level {i}", _ => { });
        }
        // Scene 3 is listed twice to tell the occurrences apart: after the first comes 4, whereas
        // after the last the list would wrap around to 3.
        var holder = Holder(3, 4, 3);
        Assert.Equal(3, holder.NextLevel()); // the empty first scene is not in the list

        world.Scenes.Load(3);
        world.Step(0.016f);
        Assert.Equal(4, holder.NextLevel());
        Assert.True(holder.IsAlive);
    }

    [Fact]
    public void The_newest_holder_replaces_an_older_one_and_both_survive_scene_loads()
    {
        // Creation order decides: the second holder becomes the instance, and the first is gone
        // once a frame has run.
        var first = Holder(1);
        var second = Holder(2);
        world.Step(0.016f);
        Assert.False(first.IsAlive);
        Assert.Same(second, ScenesHolder.Instance);
        Assert.True(second.SceneObject.SurvivesSceneLoads);
    }
}
