using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>How a slide move treats what it touches.</summary>
internal struct MoveSettings
{
    /// <summary>Tallest ledge the move may climb; 0 switches stepping off.</summary>
    public float StepOffset;

    /// <summary>The gap the trace keeps; a step lifts by this much more, so a ledge exactly as tall as the offset clears.</summary>
    public float Skin;

    /// <summary>Height of the capsule's lowest point above the mover's position.</summary>
    public float FeetOffset;

    /// <summary>Horizontal offset of the capsule's axis from the mover's position.</summary>
    public Vector3 AxisOffset;

    /// <summary>Smallest up component of a normal that is still ground (the cosine of the slope limit).</summary>
    public float MinGroundNormalY;

    /// <summary>The mover stood on ground before this move, so it may step up.</summary>
    public bool StartedGrounded;
}

/// <summary>
/// Collide-and-slide as a function of a start, a displacement and a trace: no world, no
/// components, so it runs (and is tested) on its own.
/// </summary>
/// <remarks>
/// Each bump traces the remaining displacement, advances to the first touch and keeps the plane it
/// touched. The rest of the displacement is clipped against every kept plane: sliding along one,
/// along the crease where two meet, and stopping when a third is in the way. A surface too steep
/// to walk on may not lift the mover: it is met as if it were vertical. When the plain slide is
/// stopped by something steep on the ground, a second attempt lifts by the step offset, slides,
/// and comes back down; it wins if it lands on ground and gets further along the move.
/// </remarks>
internal static class SlideMove
{
    public const int MaxBumps = 5;
    private const int MaxPlanes = 5;
    private const float Overclip = 1.001f;
    private const float MinMove = 1e-6f;
    private const float EdgeProbeInset = 0.02f;
    private const float EdgeProbeHeight = 0.05f;

    /// <summary>Normals within this of horizontal count as walls; above it as below, beneath it as above.</summary>
    private const float SideBand = 0.05f;

    public static Vector3 Move<TTrace>(ref TTrace trace, Vector3 start, Vector3 displacement, in MoveSettings settings, MoveRecord result, MoveRecord stepScratch)
        where TTrace : struct, IMoveTrace
    {
        result.Reset();
        Vector3 slid = Slide(ref trace, start, displacement, settings, result, 0f);
        if (settings.StepOffset <= 0f || !result.TouchedSteep || !(settings.StartedGrounded || result.TouchedGround))
        {
            return slid;
        }

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float horizontalLength = horizontal.Length();
        if (horizontalLength <= MinMove)
        {
            return slid;
        }

        if (!TryStep(ref trace, start, displacement, horizontal, settings, stepScratch, out Vector3 stepped))
        {
            return slid;
        }

        Vector3 forward = horizontal / horizontalLength;
        if (Vector3.Dot(stepped - start, forward) <= Vector3.Dot(slid - start, forward) + 1e-4f)
        {
            return slid;
        }

        result.CopyFrom(stepScratch);
        return stepped;
    }

    private static bool TryStep<TTrace>(ref TTrace trace, Vector3 start, Vector3 displacement, Vector3 horizontal, in MoveSettings settings, MoveRecord record, out Vector3 landed)
        where TTrace : struct, IMoveTrace
    {
        record.Reset();
        landed = start;
        var up = new Vector3(0f, settings.StepOffset + settings.Skin, 0f);
        Vector3 raised = start + up;
        if (trace.Trace(start, up, out TraceHit ceiling))
        {
            raised = start + up * ceiling.Fraction;
            Record(record, ceiling, Vector3.UnitY, raised.Y - start.Y, settings);
        }

        float lift = raised.Y - start.Y;
        if (lift <= MinMove)
        {
            return false;
        }

        // A rising move keeps its rise on the raised path; a falling one comes down afterwards.
        Vector3 raisedMove = horizontal + new Vector3(0f, MathF.Max(displacement.Y, 0f), 0f);
        Vector3 across = Slide(ref trace, raised, raisedMove, settings, record, lift);
        float drop = across.Y - start.Y + MathF.Max(-displacement.Y, 0f);
        if (drop <= MinMove)
        {
            return false;
        }

        var down = new Vector3(0f, -drop, 0f);
        if (!trace.Trace(across, down, out TraceHit floor))
        {
            // Nothing to stand on up there: not a step. The plain slide handles ledges and falls.
            return false;
        }

        // How tall the ledge is, measured from the ground the mover stood on to where it now stands.
        float ground = start.Y + settings.FeetOffset - settings.Skin;
        if (floor.Point.Y - ground > settings.StepOffset + 1e-3f || !StandsOn(ref trace, across, floor, settings))
        {
            return false;
        }

        landed = across + down * floor.Fraction;
        Record(record, floor, -Vector3.UnitY, lift + (across - raised).Length() + drop * floor.Fraction, settings);
        // Resting on a ledge's edge is standing on the ledge, even though the round bottom meets it at a slant.
        record.TouchedGround = true;
        return true;
    }

    /// <summary>
    /// Whether the mover can stand where a step came down: on walkable ground, or on the edge of
    /// walkable ground (the round bottom meets an edge at a slant; just beyond the edge, away from
    /// the capsule's axis, the surface is flat). A steep slope is steep beyond the contact too.
    /// </summary>
    private static bool StandsOn<TTrace>(ref TTrace trace, Vector3 position, in TraceHit floor, in MoveSettings settings)
        where TTrace : struct, IMoveTrace
    {
        if (floor.Normal.Y >= settings.MinGroundNormalY)
        {
            return true;
        }

        Vector3 away = floor.Point - (position + settings.AxisOffset);
        away.Y = 0f;
        float length = away.Length();
        if (length < 1e-5f)
        {
            return false;
        }

        Vector3 origin = floor.Point + away / length * EdgeProbeInset + new Vector3(0f, EdgeProbeHeight, 0f);
        return trace.Probe(origin, 2f * EdgeProbeHeight, out Vector3 normal) && normal.Y >= settings.MinGroundNormalY;
    }

    private static Vector3 Slide<TTrace>(ref TTrace trace, Vector3 position, Vector3 displacement, in MoveSettings settings, MoveRecord record, float travelled)
        where TTrace : struct, IMoveTrace
    {
        Span<Vector3> planes = stackalloc Vector3[MaxPlanes];
        int planeCount = 0;
        Vector3 remaining = displacement;
        for (int bump = 0; bump < MaxBumps; bump++)
        {
            float length = remaining.Length();
            if (length <= MinMove)
            {
                break;
            }

            if (!trace.Trace(position, remaining, out TraceHit hit))
            {
                position += remaining;
                break;
            }

            position += remaining * hit.Fraction;
            travelled += length * hit.Fraction;
            Record(record, hit, remaining / length, travelled, settings);
            remaining *= 1f - hit.Fraction;

            Vector3 normal = SlidingNormal(hit.Normal, remaining, settings);
            bool known = Contains(planes[..planeCount], normal);
            if (!known)
            {
                if (planeCount == MaxPlanes)
                {
                    break;
                }

                planes[planeCount++] = normal;
            }

            remaining = Resolve(remaining, planes[..planeCount]);
            if (known)
            {
                // A surface nearly parallel to a kept plane stopped the trace (the end of a parapet
                // beside the face of its roof): leave it too, or every bump stops at the same place.
                remaining = LeaveAlso(remaining, normal, planes[..planeCount]);
            }
            // Never bounce back against the move that was asked for.
            if (Vector3.Dot(remaining, displacement) <= 0f)
            {
                break;
            }
        }

        return position;
    }

    /// <summary>
    /// The plane to slide on. A slope too steep to walk on would lift a mover pushing into it;
    /// it is met as an upright wall instead, so only walkable ground can be climbed.
    /// </summary>
    private static Vector3 SlidingNormal(Vector3 normal, Vector3 remaining, in MoveSettings settings)
    {
        if (normal.Y <= 0f || normal.Y >= settings.MinGroundNormalY)
        {
            return normal;
        }

        Vector3 clipped = Clip(remaining, normal);
        if (clipped.Y <= MathF.Max(remaining.Y, 0f) + MinMove)
        {
            return normal;
        }

        var upright = new Vector3(normal.X, 0f, normal.Z);
        float length = upright.Length();
        return length > 1e-6f ? upright / length : normal;
    }

    /// <summary>The part of <paramref name="move"/> that enters none of the planes.</summary>
    internal static Vector3 Resolve(Vector3 move, ReadOnlySpan<Vector3> planes)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            if (Vector3.Dot(move, planes[i]) >= 0f)
            {
                continue;
            }

            Vector3 candidate = Clip(move, planes[i]);
            for (int j = 0; j < planes.Length; j++)
            {
                if (j == i || Vector3.Dot(candidate, planes[j]) >= 0f)
                {
                    continue;
                }

                // The slide runs into a second plane: follow the crease where the two meet.
                Vector3 crease = Vector3.Cross(planes[i], planes[j]);
                float length = crease.Length();
                if (length < 1e-6f)
                {
                    return Vector3.Zero;
                }

                crease /= length;
                candidate = crease * Vector3.Dot(crease, move);
                for (int k = 0; k < planes.Length; k++)
                {
                    if (k != i && k != j && Vector3.Dot(candidate, planes[k]) < -MinMove)
                    {
                        // Wedged by three planes.
                        return Vector3.Zero;
                    }
                }

                break;
            }

            return candidate;
        }

        return move;
    }

    /// <summary>
    /// <paramref name="move"/> clipped against <paramref name="normal"/> as well, unless that would
    /// send it into one of <paramref name="planes"/>; then the move stays as it was.
    /// </summary>
    private static Vector3 LeaveAlso(Vector3 move, Vector3 normal, ReadOnlySpan<Vector3> planes)
    {
        Vector3 clipped = Clip(move, normal);
        foreach (Vector3 plane in planes)
        {
            if (Vector3.Dot(clipped, plane) < -MinMove)
            {
                return move;
            }
        }

        return clipped;
    }

    /// <summary>Removes the part of <paramref name="move"/> going into the plane, with a hair extra to leave it.</summary>
    internal static Vector3 Clip(Vector3 move, Vector3 normal)
    {
        float into = Vector3.Dot(move, normal);
        return into < 0f ? move - normal * (into * Overclip) : move;
    }

    private static bool Contains(ReadOnlySpan<Vector3> planes, Vector3 normal)
    {
        foreach (Vector3 plane in planes)
        {
            if (Vector3.Dot(plane, normal) > 0.999f)
            {
                return true;
            }
        }

        return false;
    }

    private static void Record(MoveRecord record, in TraceHit hit, Vector3 direction, float travelled, in MoveSettings settings)
    {
        float y = hit.Normal.Y;
        if (y > SideBand)
        {
            record.Flags |= CollisionFlags.Below;
        }
        else if (y < -SideBand)
        {
            record.Flags |= CollisionFlags.Above;
        }
        else
        {
            record.Flags |= CollisionFlags.Sides;
        }

        if (y >= settings.MinGroundNormalY)
        {
            record.TouchedGround = true;
        }
        else if (y > -SideBand)
        {
            record.TouchedSteep = true;
        }

        record.Add(new MoveContact { Id = hit.Id, Point = hit.Point, Normal = hit.Normal, Direction = direction, Travelled = travelled });
    }
}
