namespace Parapet.Engine;

/// <summary>Something told as soon as a transform's world matrix may have changed.</summary>
internal interface ITransformWatcher
{
    /// <summary>The watched transform (or one of its parents) moved; <paramref name="token"/> is the watch's own.</summary>
    void TransformMoved(int token);
}

/// <summary>
/// One watcher's hold on a transform. A transform tells its watchers whenever its
/// <see cref="Transform.Version"/> changes, so a system that mirrors many transforms (the physics
/// broad phase) visits only the ones that moved instead of checking every one of them each step.
/// </summary>
internal sealed class TransformWatch(ITransformWatcher watcher, int token)
{
    public ITransformWatcher Watcher { get; } = watcher;

    public int Token { get; } = token;

    /// <summary>Told only when the transform's origin may have moved, not when it merely turned or scaled in place.</summary>
    public bool OriginOnly { get; init; }

    internal TransformWatch? Next { get; set; }
}
