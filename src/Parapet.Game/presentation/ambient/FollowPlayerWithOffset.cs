using System.Numerics;
using Parapet.Engine;

/// <summary>Keeps its object at a fixed offset from the runner, after the runner has moved this frame.</summary>
public sealed class FollowPlayerWithOffset : Component, IAfterFrame
{
    public Vector3 offset = new(0f, 0f, 10f);

    public void OnAfterFrame()
    {
        if (PlayerController.Instance is { IsAlive: true } player)
        {
            Transform.Position = player.Transform.Position + offset;
        }
    }
}
