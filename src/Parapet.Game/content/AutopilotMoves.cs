using System.Numerics;
using Parapet.Engine;

/// <summary>
/// What the autopilot does about the level's moves beyond following the route: it steers off a
/// wall near the wall's end, so the wall's jump launches it; and, playing to lose on a level
/// with a chaser, it keeps hard to the chaser's side of the course, off the route and its push
/// pads, so the chaser catches it.
/// </summary>
public static class AutopilotMoves
{
    /// <summary>How far before a wall's end the bot steers off it, in units.</summary>
    public const float WallLaunchLead = 4f;

    /// <summary>How far the bot turns away from a wall to leave it: well past the wall's threshold of about 17.5 degrees.</summary>
    public const float WallLaunchDegrees = 30f;

    /// <summary>How far to the side a bot waiting for the chaser steers.</summary>
    public const float DawdleDegrees = 80f;

    /// <summary>The heading that launches the runner off the wall it runs on, once near the wall's end; null otherwise.</summary>
    public static float? WallLaunchHeading(PlayerController player, LevelMoves? moves)
    {
        if (moves is null || !player.IsWallRunning())
        {
            return null;
        }
        var position = player.Transform.Position;
        foreach (var wall in moves.WallRuns)
        {
            if (!wall.IsAlive || wall.disabled || wall.GetComponent<BoxCollider>() is not { } volume)
            {
                continue;
            }
            var local = wall.Transform.InverseTransformPoint(position);
            var half = volume.Size * 0.5f;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z)
            {
                continue;
            }
            if (half.Z - local.Z > WallLaunchLead)
            {
                return null;
            }
            var forward = wall.Transform.Forward;
            float along = MathF.Atan2(forward.X, forward.Z) * Space.RadToDeg;
            // Away from the wall: to the side of the wall the runner is on.
            return along + (wall.SideOf(position) > 0f ? WallLaunchDegrees : -WallLaunchDegrees);
        }
        return null;
    }

    /// <summary>Hard towards the side the level's first chaser stands on, whatever the route asks.</summary>
    public static float DawdleHeading(Vector3 position, LevelMoves moves) =>
        moves.Chasers.Count > 0 && moves.Chasers[0].IsAlive && moves.Chasers[0].Transform.Position.X < position.X ? -DawdleDegrees : DawdleDegrees;
}
