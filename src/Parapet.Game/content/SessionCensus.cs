using KestroTools;
using Parapet.Engine;

/// <summary>
/// What is alive in a world at one moment: scene objects of the active scene and among the
/// survivors, running tweens (and how many of them are sequences), routines, frame hooks,
/// trigger contacts, colliders and pooled objects. Taken on the first frame of a level, before
/// anything of the run has happened, it is the same every time that level starts in a sound
/// session; a count that grows from one start to the next is a leak.
/// </summary>
public readonly record struct SessionCensus(
    int Objects, int Survivors, int Tweens, int Sequences, int Routines, int FrameHooks, int TriggerContacts, int Colliders, int Pooled, int Pools)
{
    public static SessionCensus Take(World world)
    {
        var tweens = TweenRunner.Of(world);
        var physics = PhysicsWorld.Of(world);
        return new SessionCensus(
            CountObjects(world.Scenes.Active), CountObjects(world.Scenes.Survivors), tweens.ActiveCount, tweens.ActiveSequenceCount,
            world.Routines.RunningCount, world.FrameHookCount, physics.TriggerOverlapCount, physics.ColliderCount,
            PoolManager.TotalCount, PoolManager.PoolCount);
    }

    /// <summary>The counts that differ from <paramref name="before"/>, as "name before → now" pairs; empty when none does.</summary>
    public string DifferencesFrom(SessionCensus before)
    {
        var parts = new List<string>();
        void Compare(string name, int was, int now)
        {
            if (was != now)
            {
                parts.Add($"{name} {was} -> {now}");
            }
        }
        Compare("objects", before.Objects, Objects);
        Compare("survivors", before.Survivors, Survivors);
        Compare("tweens", before.Tweens, Tweens);
        Compare("sequences", before.Sequences, Sequences);
        Compare("routines", before.Routines, Routines);
        Compare("frame hooks", before.FrameHooks, FrameHooks);
        Compare("trigger contacts", before.TriggerContacts, TriggerContacts);
        Compare("colliders", before.Colliders, Colliders);
        Compare("pooled objects", before.Pooled, Pooled);
        Compare("pools", before.Pools, Pools);
        return string.Join(", ", parts);
    }

    static int CountObjects(Scene scene)
    {
        int n = 0;
        var stack = new Stack<Transform>();
        foreach (var root in scene.Roots)
        {
            stack.Push(root.Transform);
        }
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            for (int i = 0; i < t.ChildCount; i++)
            {
                stack.Push(t.GetChild(i));
            }
        }
        return n;
    }
}
