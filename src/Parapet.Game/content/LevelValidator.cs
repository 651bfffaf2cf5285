/*
 * Runs a level through ordered checks and gathers what they find in a LevelReport, which the scene
 * build reads to decide whether to play the level and which pieces to skip. Validate is the way
 * in: it checks settings and overall limits first, then each piece alone, then references between
 * pieces, then the start, finish and route. The order matters, because the piece check fills the
 * id map that references are resolved through, and later checks pass over pieces the report
 * already marks as left out. The checks leave the level data unchanged; their results live in the
 * report and the id map.
 */
using System.Numerics;
using System.Text.Json;

/// <summary>
/// Checks a level before it is built: a start, one finish ahead of it, pieces with the fields
/// their kind needs, unique names and references that resolve, zipline ends, walls with their
/// jump, sane tuning values. Every problem becomes one log line; pieces with problems are left
/// out, and a level without a start or a finish ahead of it is refused.
/// </summary>
public static class LevelValidator
{
    public static LevelReport Validate(LevelData level, string source)
    {
        var report = new LevelReport(source);
        WarnUnknown(report, "the level", level.Unknown);
        CheckSettings(report, level.Settings);
        WarnUnknown(report, "sky", level.Sky?.Unknown);

        // A missing list counts as an empty one, so such a level goes on to be refused for lacking
        // a start or a finish instead of throwing here.
        var pieces = level.Pieces ?? [];
        // A level past the limits is returned at once, already refused, so the piece checks and
        // their log lines never run over an oversized list.
        if (!WithinLimits(report, level, pieces))
        {
            return report;
        }
        var ids = CheckPieces(report, pieces, level.PieceLines);
        CheckReferences(report, pieces, ids, level.PieceLines);
        CheckStartAndFinish(report, level, pieces);
        CheckRoute(report, level);
        return report;
    }

    /// <summary>Refuses a level too big to build quickly: too many pieces, or a start or route past the limits.</summary>
    static bool WithinLimits(LevelReport report, LevelData level, List<PieceData> pieces)
    {
        // The sum is a long so that many heavy pieces can't wrap it round to a small or negative
        // number that would pass the limit.
        long total = 0;
        foreach (var p in pieces)
        {
            total += p is null ? 0 : LevelLimits.Weight(p);
        }
        if (total > LevelLimits.MaxPieces)
        {
            report.Refuse($"has {total} pieces (each coin of a row counted), more than the {LevelLimits.MaxPieces} a level may hold");
            return false;
        }
        if (LevelLimits.PointFault("start.position", level.Start?.Position) is { } start)
        {
            report.Refuse(start);
            return false;
        }
        // The count is tested before the points are, which bounds the loop below.
        if (level.Route is { Count: > LevelLimits.MaxRoutePoints } route)
        {
            report.Refuse($"has {route.Count} route points, more than the {LevelLimits.MaxRoutePoints} a route may hold");
            return false;
        }
        // The first bad point ends the check, so a route full of them gives one log line, named by
        // its index, such as route[2].
        for (int i = 0; i < (level.Route?.Count ?? 0); i++)
        {
            if (LevelLimits.PointFault($"route[{i}]", level.Route![i]) is { } point)
            {
                report.Refuse(point);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Only warns and changes no value. LevelTuning.Resolve applies the same IsUsable test when the
    /// scene is built, so the two agree on what is replaced: a gravity of 4 breaks its
    /// zero-or-below rule, is warned about here, and becomes -10 there.
    /// </summary>
    static void CheckSettings(LevelReport report, LevelSettingsData? settings)
    {
        if (settings is null)
        {
            return;
        }
        WarnUnknown(report, "settings", settings.Unknown);
        foreach (var value in LevelTuning.Values)
        {
            float v = value.Read(settings);
            if (!value.IsUsable(v, out string rule))
            {
                report.Warn($"settings.{value.Name} = {v} {rule}; the default is used");
            }
        }
    }

    /// <summary>How a piece is named in a problem: its index, kind and id, and its line when the file is known.</summary>
    public static string Where(int index, PieceData piece, int[] lines) =>
        index < lines.Length ? $"pieces[{index}] ({piece}, line {lines[index]})" : $"pieces[{index}] ({piece})";

    /// <summary>
    /// Judges each piece on its own and returns the map from id to piece. Only pieces that pass
    /// their fault checks enter it, so a reference to a faulty piece later fails to resolve, and a
    /// faulty piece doesn't use up its id. Ids are compared exactly, case included.
    /// </summary>
    static Dictionary<string, PieceData> CheckPieces(LevelReport report, List<PieceData> pieces, int[] lines)
    {
        var ids = new Dictionary<string, PieceData>(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece is null)
            {
                report.Warn($"pieces[{i}] is null and is ignored");
                continue;
            }
            string where = Where(i, piece, lines);
            WarnUnknown(report, where, piece.Unknown);
            if (PieceKinds.Find(piece.Kind) is not { } kind)
            {
                report.LeaveOut(piece, piece.Kind is null
                    ? $"{where} has no kind"
                    : $"{where} has the unknown kind \"{piece.Kind}\" (known: {string.Join(", ", PieceKinds.All)})");
                continue;
            }
            // The general limits come first and the kind's own rules run only when those pass, so
            // a piece is reported for one fault at most.
            string? fault = LevelLimits.Fault(piece) ?? kind.Fault(piece);
            if (fault is not null)
            {
                report.LeaveOut(piece, $"{where} {fault}");
                continue;
            }
            WarnOddities(report, where, piece, kind);
            if (piece.Id is { } id)
            {
                // The first sound piece keeps the id and later ones are left out: with "a" on
                // pieces 2 and 5, references to "a" mean piece 2. Pieces without an id are kept
                // but can't be referred to.
                if (!ids.TryAdd(id, piece))
                {
                    report.LeaveOut(piece, $"{where} reuses the id \"{id}\" of an earlier piece");
                }
            }
        }
        return ids;
    }

    /// <summary>
    /// These findings are warnings only, so the piece stays in the level.
    /// </summary>
    static void WarnOddities(LevelReport report, string where, PieceData p, PieceKind kind)
    {
        if (p.Material is { } material && Array.IndexOf(PieceKinds.MaterialNames, material) < 0)
        {
            report.Warn($"{where} has the unknown material \"{material}\" (known: {string.Join(", ", PieceKinds.MaterialNames)}); its kind's own is used");
        }
        kind.Warn(report, where, p);
        if (p.Run is { } run2)
        {
            WarnUnknown(report, where + ".run", run2.Unknown);
            WarnUnknown(report, where + ".run.jump", run2.Jump?.Unknown);
        }
    }

    /// <summary>
    /// Resolves the ids each remaining piece names. The target must be in the map, not left out,
    /// and have a position; the first reference that fails leaves the piece out and ends its check,
    /// giving one problem per piece.
    /// </summary>
    static void CheckReferences(LevelReport report, List<PieceData> pieces, Dictionary<string, PieceData> ids, int[] lines)
    {
        LevelMoveRules.CheckZiplineSlopes(report, pieces, ids, lines);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p is null || report.IsLeftOut(p) || PieceKinds.Find(p.Kind) is not { } kind)
            {
                continue;
            }
            foreach (var (field, target) in kind.References(p))
            {
                if (!ids.TryGetValue(target, out var end) || report.IsLeftOut(end))
                {
                    report.LeaveOut(p, $"{Where(i, p, lines)}: {field} \"{target}\" names no piece of the level");
                    break;
                }
                if (end.Position is null)
                {
                    report.LeaveOut(p, $"{Where(i, p, lines)}: {field} \"{target}\" names a {end.Kind} without a position");
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Runs after the reference check so that a finish or death zone already left out doesn't
    /// count. A missing start or finish returns early, since the checks further down need both.
    /// </summary>
    static void CheckStartAndFinish(LevelReport report, LevelData level, List<PieceData> pieces)
    {
        WarnUnknown(report, "start", level.Start?.Unknown);
        PieceData? finish = null;
        int finishes = 0;
        bool deathZone = false;
        foreach (var p in pieces)
        {
            if (p is null || report.IsLeftOut(p))
            {
                continue;
            }
            if (p.Kind == PieceKinds.Finish)
            {
                finishes++;
                finish ??= p;
            }
            deathZone |= p.Kind == PieceKinds.DeathZone;
        }
        if (finishes > 1)
        {
            report.Warn($"{finishes} finishes; the progress bar measures to the last one built");
        }
        if (!deathZone)
        {
            report.Warn("no death zone: a runner who falls off the roofs falls for ever");
        }
        if (level.Start?.Position is not { } start)
        {
            report.Refuse("has no start position (start.position)");
            return;
        }
        if (finish is null)
        {
            report.Refuse("has no finish");
            return;
        }
        // An equal z is refused too: start and finish both at z 0 fail. The finish must have a
        // position by now, or this line throws. The refusal doesn't return, so the remaining
        // checks still add their findings.
        if (finish.Position!.Value.Z <= start.Z)
        {
            int at = pieces.IndexOf(finish);
            // The line is named only when the line table reaches this piece.
            string line = at >= 0 && at < level.PieceLines.Length ? $" (the finish is on line {level.PieceLines[at]})" : "";
            report.Refuse($"its finish (z {finish.Position.Value.Z}) is not ahead of the start (z {start.Z}); levels run along +z{line}");
        }
        if (!StandsOnSomething(start, pieces, report))
        {
            report.Warn($"the start {Format(start)} is not above any roof or box; the runner falls at once");
        }
        LevelMoveRules.CheckChasers(report, pieces, start, level.PieceLines);
    }

    /// <summary>
    /// True as soon as one piece lies under the start. Pieces that lack a position, a size or a
    /// standing top are passed over. Edges count as inside: a piece at x 0 with width 8 covers -4
    /// to 4. The start may be 0.01 below the top, which absorbs rounding, but no height above it is
    /// too great.
    /// </summary>
    internal static bool StandsOnSomething(Vector3 start, List<PieceData> pieces, LevelReport report)
    {
        foreach (var p in pieces)
        {
            if (p is null || report.IsLeftOut(p) || p.Position is not { } c || p.Size is not { } s
                || PieceKinds.Find(p.Kind)?.StandingTop(p) is not float top)
            {
                continue;
            }
            // Boxes may be turned; their footprint is only checked unturned, which is enough for a start check.
            if (MathF.Abs(start.X - c.X) <= s.X * 0.5f && MathF.Abs(start.Z - c.Z) <= s.Z * 0.5f && start.Y >= top - 0.01f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A null route and an empty one are treated alike, and neither stops the level from being
    /// played.
    /// </summary>
    static void CheckRoute(LevelReport report, LevelData level)
    {
        if (level.Route is not { Count: > 0 })
        {
            report.Warn("has no route; the autopilot steers straight for the finish");
        }
    }

    /// <summary>
    /// Gives one warning per key that the level format has no field for, so a misspelt name shows
    /// up in the log.
    /// </summary>
    static void WarnUnknown(LevelReport report, string where, Dictionary<string, JsonElement>? unknown)
    {
        if (unknown is null)
        {
            return;
        }
        foreach (string name in unknown.Keys)
        {
            report.Warn($"{where}: unknown field \"{name}\" is ignored");
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point, whatever the machine's language
    /// settings.
    /// </summary>
    internal static string Format(Vector3 v) => FormattableString.Invariant($"({v.X}, {v.Y}, {v.Z})");
}
