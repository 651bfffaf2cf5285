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

        var pieces = level.Pieces ?? [];
        var ids = CheckPieces(report, pieces);
        CheckReferences(report, pieces, ids);
        CheckStartAndFinish(report, level, pieces);
        CheckRoute(report, level);
        return report;
    }

    /// <summary>Whether a tuning value may be used; a value that may not falls back to the default.</summary>
    public static bool IsUsableSetting(string name, float value, out string rule)
    {
        rule = "";
        if (!float.IsFinite(value))
        {
            rule = "is not a finite number";
            return false;
        }
        switch (name)
        {
            case "playerBaseSpeed" or "maxExtraSpeed" or "playerBaseAcceleration" or "sensitivity" or "cameraSmoothness":
                rule = "must be above 0";
                return value > 0f;
            case "extraSpeedFadeTime":
                rule = "must be 0 or above";
                return value >= 0f;
            case "gravity" or "maxExtraGravity":
                rule = "must be 0 or below (down is negative)";
                return value <= 0f;
            case "cameraHorizontalLimit" or "cameraVerticalLimit":
                rule = "must lie from 0 to 179 degrees";
                return value is >= 0f and <= 179f;
            default:
                return true;
        }
    }

    static void CheckSettings(LevelReport report, LevelSettingsData? settings)
    {
        if (settings is null)
        {
            return;
        }
        WarnUnknown(report, "settings", settings.Unknown);
        foreach (var (name, value) in LevelTuning.Entries(settings))
        {
            if (value is float v && !IsUsableSetting(name, v, out string rule))
            {
                report.Warn($"settings.{name} = {v} {rule}; the default is used");
            }
        }
    }

    static Dictionary<string, PieceData> CheckPieces(LevelReport report, List<PieceData> pieces)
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
            string where = $"pieces[{i}] ({piece})";
            WarnUnknown(report, where, piece.Unknown);
            if (piece.Kind is null || Array.IndexOf(PieceKinds.All, piece.Kind) < 0)
            {
                report.LeaveOut(piece, piece.Kind is null
                    ? $"{where} has no kind"
                    : $"{where} has the unknown kind \"{piece.Kind}\" (known: {string.Join(", ", PieceKinds.All)})");
                continue;
            }
            string? fault = FieldFault(piece);
            if (fault is not null)
            {
                report.LeaveOut(piece, $"{where} {fault}");
                continue;
            }
            WarnOddities(report, where, piece);
            if (piece.Id is { } id)
            {
                if (!ids.TryAdd(id, piece))
                {
                    report.LeaveOut(piece, $"{where} reuses the id \"{id}\" of an earlier piece");
                }
            }
        }
        return ids;
    }

    /// <summary>The first missing or wrong field of a piece, as words that follow its name; null when it can be built.</summary>
    static string? FieldFault(PieceData p)
    {
        switch (p.Kind)
        {
            case PieceKinds.Rooftop:
                return p.Position is null ? "has no position (the centre of its roof)"
                    : p.Size is not { } s ? "has no size"
                    : s.X <= 0f || s.Z <= 0f || s.Y < 0f ? "needs a size with width and depth above 0 and a height of 0 or more"
                    : p.Parapet is { } mode && Array.IndexOf(PieceKinds.ParapetModes, mode) < 0 ? $"has the unknown parapet mode \"{mode}\" (known: sides, all, none)"
                    : UnknownRoofProp(p);
            case PieceKinds.Box or PieceKinds.Wall or PieceKinds.Glass or PieceKinds.DeathZone or PieceKinds.ThirdPerson:
                return p.Position is null ? "has no position"
                    : p.Size is not { } size ? "has no size"
                    : !Positive(size) ? "needs a size above 0 in every direction"
                    : p.Kind == PieceKinds.Wall ? WallRunFault(p)
                    : p.Kind == PieceKinds.ThirdPerson && (p.EnterDuration < 0f || p.ExitDuration < 0f) ? "has a negative duration"
                    : null;
            case PieceKinds.Push or PieceKinds.Finish or PieceKinds.Tutorial:
                return p.Position is null ? "has no position"
                    : p.Size is { } sz && !Positive(sz) ? "needs a size above 0 in every direction"
                    : p.Kind == PieceKinds.Push && p.SpeedGain is float g && !float.IsFinite(g) ? "has a speedGain that is not a finite number"
                    : p.Kind == PieceKinds.Tutorial && Array.IndexOf(PieceKinds.TutorialTypes, p.TutorialType ?? "") < 0
                        ? $"needs a tutorialType: one of {string.Join(", ", PieceKinds.TutorialTypes)}"
                    : null;
            case PieceKinds.Pipe:
                return p.From is not { } a || p.To is not { } b ? "needs both ends: from and to"
                    : Vector3.Distance(a, b) < 0.01f ? "has its two ends at the same place"
                    : p.Radius is float r && !(r > 0f) ? "needs a radius above 0"
                    : null;
            case PieceKinds.Ramp:
                return p.From is not { } f || p.To is not { } t ? "needs both ends: from (the foot) and to (the top)"
                    : new Vector2(t.X - f.X, t.Z - f.Z).Length() < 0.01f ? "has no horizontal length"
                    : p.Width is float w && !(w > 0f) ? "needs a width above 0"
                    : null;
            case PieceKinds.Prop:
                return p.Position is null ? "has no position"
                    : p.Shape is { } shape && Array.IndexOf(PieceKinds.PropShapes, shape) < 0 ? $"has the unknown shape \"{shape}\" (known: {string.Join(", ", PieceKinds.PropShapes)})"
                    : p.Size is { } ps && !Positive(ps) ? "needs a size above 0 in every direction"
                    : p.Mass is float m && !(m > 0f) ? "needs a mass above 0"
                    : null;
            case PieceKinds.Coin:
                return p.Position is null ? "has no position" : null;
            case PieceKinds.Coins:
                return p.From is null || p.To is null ? "needs both ends of its row: from and to"
                    : p.Count is not int n || n < 1 ? "needs a count of 1 or more"
                    : null;
            case PieceKinds.Point:
                return p.Id is null ? "needs an id so that other pieces can name it"
                    : p.Position is null ? "has no position"
                    : null;
            case PieceKinds.Zipline:
                return string.IsNullOrEmpty(p.StartPoint) ? "has no startPoint (the id of the point where the ride starts)"
                    : string.IsNullOrEmpty(p.EndPoint) ? "has no endPoint (the id of the point where the ride ends)"
                    : p.StartPoint == p.EndPoint ? "starts and ends at the same point"
                    : null;
            default:
                return null;
        }
    }

    static string? UnknownRoofProp(PieceData p)
    {
        foreach (string prop in p.Props ?? [])
        {
            if (Array.IndexOf(PieceKinds.RoofProps, prop) < 0)
            {
                return $"has the unknown roof prop \"{prop}\" (known: {string.Join(", ", PieceKinds.RoofProps)})";
            }
        }
        return null;
    }

    static string? WallRunFault(PieceData p)
    {
        if (p.Run is not { } run)
        {
            return null;
        }
        if (run.Jump is not { } jump)
        {
            return "runs but has no jump to leave the wall by (run.jump)";
        }
        if (jump.Direction is { } d && d.Length() <= 0.00001f)
        {
            return "has a jump without a direction";
        }
        return jump.JumpForce is float force && !float.IsFinite(force) ? "has a jump force that is not a finite number" : null;
    }

    static void WarnOddities(LevelReport report, string where, PieceData p)
    {
        if (p.Material is { } material && Array.IndexOf(PieceKinds.MaterialNames, material) < 0)
        {
            report.Warn($"{where} has the unknown material \"{material}\" (known: {string.Join(", ", PieceKinds.MaterialNames)}); its kind's own is used");
        }
        if (p.Kind == PieceKinds.Coin && p.Amount < 0)
        {
            report.Warn($"{where} takes coins away (amount {p.Amount})");
        }
        if (p.Kind == PieceKinds.Ramp && p.From is { } f && p.To is { } t)
        {
            float run = new Vector2(t.X - f.X, t.Z - f.Z).Length();
            float slope = MathF.Atan2(MathF.Abs(t.Y - f.Y), run) * 180f / MathF.PI;
            if (slope > 45f)
            {
                report.Warn($"{where} rises at {slope:0} degrees, steeper than the runner can climb");
            }
        }
        if (p.Run is { } run2)
        {
            WarnUnknown(report, where + ".run", run2.Unknown);
            WarnUnknown(report, where + ".run.jump", run2.Jump?.Unknown);
        }
    }

    static void CheckReferences(LevelReport report, List<PieceData> pieces, Dictionary<string, PieceData> ids)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p is null || p.Kind != PieceKinds.Zipline || report.IsLeftOut(p))
            {
                continue;
            }
            foreach (var (field, target) in new[] { ("startPoint", p.StartPoint!), ("endPoint", p.EndPoint!) })
            {
                if (!ids.TryGetValue(target, out var end) || report.IsLeftOut(end))
                {
                    report.LeaveOut(p, $"pieces[{i}] ({p}): {field} \"{target}\" names no piece of the level");
                    break;
                }
                if (end.Position is null)
                {
                    report.LeaveOut(p, $"pieces[{i}] ({p}): {field} \"{target}\" names a {end.Kind} without a position");
                    break;
                }
            }
        }
    }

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
        if (finish.Position!.Value.Z <= start.Z)
        {
            report.Refuse($"its finish (z {finish.Position.Value.Z}) is not ahead of the start (z {start.Z}); levels run along +z");
        }
        if (!StandsOnSomething(start, pieces, report))
        {
            report.Warn($"the start {Format(start)} is not above any roof or box; the runner falls at once");
        }
    }

    static bool StandsOnSomething(Vector3 start, List<PieceData> pieces, LevelReport report)
    {
        foreach (var p in pieces)
        {
            if (p is null || report.IsLeftOut(p) || p.Position is not { } c || p.Size is not { } s)
            {
                continue;
            }
            bool solid = p.Kind is PieceKinds.Rooftop or PieceKinds.Box;
            float top = p.Kind == PieceKinds.Rooftop ? c.Y : c.Y + s.Y * 0.5f;
            // Boxes may be turned; their footprint is only checked unturned, which is enough for a start check.
            if (solid && MathF.Abs(start.X - c.X) <= s.X * 0.5f && MathF.Abs(start.Z - c.Z) <= s.Z * 0.5f && start.Y >= top - 0.01f)
            {
                return true;
            }
        }
        return false;
    }

    static void CheckRoute(LevelReport report, LevelData level)
    {
        if (level.Route is not { Count: > 0 })
        {
            report.Warn("has no route; the autopilot steers straight for the finish");
        }
    }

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

    static bool Positive(Vector3 v) => v.X > 0f && v.Y > 0f && v.Z > 0f;

    static string Format(Vector3 v) => FormattableString.Invariant($"({v.X}, {v.Y}, {v.Z})");
}
