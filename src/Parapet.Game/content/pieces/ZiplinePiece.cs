using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// A zipline between two named points: the rope model, stretched between them when the level
/// starts, and the volume along the rope in which the runner hangs from it by its grip point
/// (<c>offset</c> above its feet) and rides from <c>startPoint</c> down to <c>endPoint</c>.
/// </summary>
public sealed class ZiplinePiece() : PieceKind(PieceKinds.Zipline)
{
    public const float RopeDiameter = 0.08f;
    public const float DefaultWidth = 3f;

    /// <summary>The volume reaches this far above the rope, and this far below the grip point.</summary>
    public const float Margin = 0.6f;

    public static readonly Vector3 DefaultOffset = new(0f, 3f, 0f);

    public override string? Fault(PieceData p) =>
        string.IsNullOrEmpty(p.StartPoint) ? "has no startPoint (the id of the point where the ride starts)"
        : string.IsNullOrEmpty(p.EndPoint) ? "has no endPoint (the id of the point where the ride ends)"
        : p.StartPoint == p.EndPoint ? "starts and ends at the same point"
        : p.Width is float w && !(w > 0f) ? "needs a width above 0 (its volume along the rope)"
        : p.Offset is { } grip && !(grip.Y > 0f) ? "needs an offset that holds the grip point above the runner (y above 0)"
        : null;

    public override IEnumerable<(string Field, string Target)> References(PieceData p) =>
        [("startPoint", p.StartPoint!), ("endPoint", p.EndPoint!)];

    public override void Build(LevelBuild level, PieceData p)
    {
        var a = level.Points[p.StartPoint!];
        var b = level.Points[p.EndPoint!];
        var along = b - a;
        if (along.LengthSquared() < 1e-6f)
        {
            Log.Warning($"{level.Name}: a zipline whose two ends stand at the same place is not built.");
            return;
        }
        var offset = p.Offset ?? DefaultOffset;
        // From just above the rope down past the grip point, to the runner's shoulders.
        float depth = offset.Y + 2f * Margin;
        var center = (a + b) * 0.5f + new Vector3(0f, Margin - depth * 0.5f, 0f);
        var volume = LevelParts.TriggerVolume(level.Zones, level.Name, center, new Vector3(p.Width ?? DefaultWidth, depth, along.Length()),
            Space.LookRotation(along, Vector3.UnitY));
        var zipline = volume.AddComponent<Zipline>();
        zipline.startPoint = End(volume.Transform, "Rope Start", a);
        zipline.endPoint = End(volume.Transform, "Rope End", b);
        zipline.offset = offset;

        var rope = new SceneObject(level.Name + " Rope", level.Zones);
        var model = LevelParts.LocalVisual(rope.Transform, "Rope Model", LevelMeshes.ThinCylinder, level.Palette.Rope, Vector3.Zero,
            new Vector3(RopeDiameter, ZiplineRopeAttacher.RopeModelLength, RopeDiameter), Quaternion.Identity);
        model.GetComponent<MeshRenderer>()!.ShadowCasting = ShadowCasting.Off;
        var attacher = volume.AddComponent<ZiplineRopeAttacher>();
        attacher.startPoint = zipline.startPoint;
        attacher.endPoint = zipline.endPoint;
        attacher.rope = rope.Transform;
        // Placed now as well, so the rope hangs right in the first frame drawn.
        attacher.Attach();
        level.Moves.Ziplines.Add(zipline);
    }

    static Transform End(Transform parent, string name, Vector3 position)
    {
        var end = new SceneObject(name, parent);
        end.Transform.Position = position;
        return end.Transform;
    }
}
