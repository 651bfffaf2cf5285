using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A slide: a volume standing on the floor at <c>position</c> under a pipe (a short slide), or,
/// with <c>isLongSlide</c>, a sheet of glass from <c>from</c> down to <c>to</c> with the volume
/// over it (a long slide). The glass is a child of the volume, so the runner's landing check
/// finds the slide and the runner lands on it without a landing reaction.
/// </summary>
public sealed class SlidePiece() : PieceKind(PieceKinds.Slide)
{
    public const float GlassThickness = 0.2f;
    public const float DefaultGlassWidth = 4f;

    /// <summary>How high the long slide's volume reaches above the glass.</summary>
    public const float GlassVolumeHeight = 2.5f;

    public override string? Fault(PieceData p) => p.IsLongSlide == true
        ? p.From is not { } top || p.To is not { } foot ? "is a long slide and needs the glass's ends: from (the top) and to (the foot)"
            : Vector3.Distance(top, foot) < 0.01f ? "has its glass's two ends at the same place"
            : p.Width is float w && !(w > 0f) ? "needs a width above 0"
            : null
        : PieceChecks.FloorVolume(p);

    public override Vector3 DefaultSize(string? shape) => new(4f, 2.5f, 4f);

    public override void Build(LevelBuild level, PieceData p)
    {
        bool isLong = p.IsLongSlide == true;
        SceneObject volume;
        if (isLong)
        {
            var top = p.From!.Value;
            var foot = p.To!.Value;
            var along = foot - top;
            float length = along.Length();
            var tilt = Space.LookRotation(along / length, Vector3.UnitY);
            var up = Vector3.Transform(Vector3.UnitY, tilt);
            float width = p.Width ?? DefaultGlassWidth;
            var middle = (top + foot) * 0.5f;
            volume = LevelParts.TriggerVolume(level.Slides, level.Name, middle + up * (GlassVolumeHeight * 0.5f), new Vector3(width, GlassVolumeHeight, length), tilt);
            LevelParts.Block(volume.Transform, level.Name + " Glass", LevelMeshes.Box, level.Palette.SlideGlass,
                middle - up * (GlassThickness * 0.5f), new Vector3(width, GlassThickness, length), tilt);
            level.Include(Vector3.Min(top, foot), Vector3.Max(top, foot));
        }
        else
        {
            var size = p.Size ?? DefaultSize(null);
            volume = LevelParts.TriggerVolume(level.Slides, level.Name, p.Position!.Value + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), level.Rotation), size, level.Rotation);
        }
        var slide = volume.AddComponent<Slide>();
        slide.isLongSlide = isLong;
        level.Moves.Slides.Add(slide);
    }
}
