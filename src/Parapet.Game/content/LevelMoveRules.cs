using System.Numerics;

/// <summary>
/// The validator's rules for move pieces that look beyond the piece itself: a zipline runs
/// downhill from its start; a chaser has ground under it and room to run.
/// </summary>
public static class LevelMoveRules
{
    /// <summary>A chaser should start at least this many seconds of its own running away from the runner's start.</summary>
    public const float ChaserHeadStartSeconds = 1.5f;

    /// <summary>A rope that climbs from its start to its end still carries the runner, uphill; most likely its ends are swapped.</summary>
    public static void CheckZiplineSlopes(LevelReport report, List<PieceData> pieces, Dictionary<string, PieceData> ids, int[] lines)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p is null || p.Kind != PieceKinds.Zipline || report.IsLeftOut(p)
                || !ids.TryGetValue(p.StartPoint ?? "", out var a) || !ids.TryGetValue(p.EndPoint ?? "", out var b)
                || a.Position is not { } start || b.Position is not { } end)
            {
                continue;
            }
            if (end.Y > start.Y)
            {
                report.Warn($"{LevelValidator.Where(i, p, lines)} climbs from its startPoint to its endPoint; the ride starts at the upper end");
            }
        }
    }

    /// <summary>A chaser needs ground under it and a head start on the runner, or it falls away or catches a runner who has not set off.</summary>
    public static void CheckChasers(LevelReport report, List<PieceData> pieces, Vector3 start, int[] lines)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p is null || p.Kind != PieceKinds.Chaser || report.IsLeftOut(p))
            {
                continue;
            }
            var at = p.Position!.Value;
            if (!LevelValidator.StandsOnSomething(at, pieces, report))
            {
                report.Warn($"{LevelValidator.Where(i, p, lines)} at {LevelValidator.Format(at)} stands on no roof or box; it falls before it can chase");
            }
            float speed = p.Speed ?? 5f;
            float headStart = Vector3.Distance(at, start);
            if (headStart < speed * ChaserHeadStartSeconds)
            {
                report.Warn(FormattableString.Invariant($"{LevelValidator.Where(i, p, lines)} starts {headStart:0.#} units from the runner, less than {ChaserHeadStartSeconds:0.#} s of its running; it catches a runner who has not set off"));
            }
        }
    }
}
