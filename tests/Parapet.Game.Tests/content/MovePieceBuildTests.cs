/*
 * Builds one small level that holds a piece of each move and checks that the authored numbers
 * reach the built components. The text goes through the same chain in order: LevelReader parses
 * it, LevelValidator reports on it, and LevelBuilder takes both the data and that report. After
 * one world step the test inspects the components, their trigger volumes and, for the long slide,
 * the physics itself.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

public sealed class MovePieceBuildTests : IDisposable
{
    /// <summary>
    /// The zipline names its points "top" and "foot" before either is defined, so the build must
    /// not depend on the order of pieces for these references. The numbers here are repeated in the
    /// assertions below; change both together.
    /// </summary>
    const string Level = """
        {
          "start": { "position": [0, 10, 0] },
          "route": [[0, 10, 0], [0, 10, 60]],
          "pieces": [
            { "kind": "rooftop", "position": [0, 10, 20], "size": [12, 10, 70], "props": [] },
            { "kind": "zipline", "startPoint": "top", "endPoint": "foot", "offset": [0, 2.5, 0] },
            { "kind": "point", "id": "top", "position": [0, 20, 0] },
            { "kind": "point", "id": "foot", "position": [0, 20, 36] },
            { "kind": "wall", "position": [-4, 12, 20], "size": [0.5, 4, 10], "run": { "offsetFromWall": 1.5, "jump": { "jumpForce": 8, "direction": [1, 1, 0], "forceFlipIndex": 2 } } },
            { "kind": "jumpPad", "position": [0, 10, 30], "jumpForce": 12, "direction": [0, 1, 1], "forceFlipIndex": 1 },
            { "kind": "slide", "position": [0, 10, 10] },
            { "kind": "slide", "isLongSlide": true, "from": [0, 10, 56], "to": [0, 8, 61] },
            { "kind": "slowMotion", "position": [0, 11, 40], "size": [12, 4, 2], "timeScale": 0.3, "duration": 1, "fadeInTime": 0.2, "fadeOutTime": 0.4 },
            { "kind": "chaser", "position": [2, 10, -12], "speed": 7, "range": 30, "futurePositionPredictionTime": 0.5, "horizontalFollowSpeed": 3 },
            { "kind": "deathZone", "position": [0, 2, 20], "size": [100, 4, 100] },
            { "kind": "finish", "position": [0, 10, 60] }
          ]
        }
        """;

    readonly World world = new();

    /// <summary>
    /// The chaser is found in a static list, so static state has to be cleared as well as the
    /// world, or it would reach the next test.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    [Fact]
    public void Every_move_piece_is_built_with_its_authored_fields_and_a_trigger_volume()
    {
        using var log = new LogCapture();
        var data = LevelReader.Parse(Level, "moves.json")!;
        var report = LevelValidator.Validate(data, "moves.json");
        // The problems are joined into the failure message, because a bare count would not tell
        // which piece was refused.
        Assert.True(report.Problems.Count == 0, string.Join("; ", report.Problems));
        var level = LevelBuilder.Build(world, data, report);
        world.Step(1f / 60f);
        var root = level.Root;

        var zipline = Assert.Single(level.Moves.Ziplines);
        Assert.Equal((new Vector3(0f, 20f, 0f), new Vector3(0f, 20f, 36f)), (zipline.startPoint!.Position, zipline.endPoint!.Position));
        Assert.Equal(new Vector3(0f, 2.5f, 0f), zipline.offset);
        var rope = zipline.GetComponent<ZiplineRopeAttacher>()!.rope!;
        Assert.Equal(new Vector3(1f, 2f, 1f), rope.LocalScale);
        // The rope sits at the midpoint of the two points: z is (0 + 36) / 2 = 18.
        Assert.Equal(new Vector3(0f, 20f, 18f), rope.Position);
        // The runner hangs with its grip point on the rope inside the volume, and its feet too.
        var volume = zipline.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        Assert.True(Contains(volume, new Vector3(0f, 20f - 2.5f, 18f)) && Contains(volume, new Vector3(0f, 20f, 18f)));

        var wall = Assert.Single(level.Moves.WallRuns);
        Assert.Equal(1.5f, wall.offsetFromWall);
        var wallJump = wall.GetComponentInChildren<Jump>()!;
        // The direction is expected as authored, (1, 1, 0), and not scaled to length one.
        Assert.Equal((8f, new Vector3(1f, 1f, 0f), 2), (wallJump.jumpForce, wallJump.direction, wallJump.forceFlipIndex));
        Assert.Null(wallJump.GetComponent<Collider>()); // fired by the wall only
        // The wall is 0.5 thick and centred on x = -4, so its near face is at -3.75 and the tested
        // point stands 1.15 out from it.
        Assert.True(Contains(wall.GetComponent<BoxCollider>()!, new Vector3(-2.6f, 11f, 20f)), "the volume reaches the runner beside the wall");

        var pad = Assert.Single(level.Moves.JumpPads);
        Assert.Equal((12f, new Vector3(0f, 1f, 1f), 1), (pad.jumpForce, pad.direction, pad.forceFlipIndex));

        // The slides come in file order: the short one first, then the long one, which the next
        // line picks by index 1.
        Assert.Equal([false, true], level.Moves.Slides.Select(s => s.isLongSlide));
        // The long slide has a trigger as well as a solid surface. Single fails if there is no
        // solid box or more than one.
        var glass = level.Moves.Slides[1].SceneObject.GetComponentsInChildren<BoxCollider>().Single(c => !c.IsTrigger);
        // The slide runs from (10 high, z 56) to (8 high, z 61), so halfway, at z 58.5, its
        // surface is 9 high. The rooftop ends at z 20 + 35 = 55, so the ray cannot land on it by
        // mistake.
        Assert.True(Physics.Raycast(new Vector3(0f, 15f, 58.5f), -Vector3.UnitY, out var onGlass));
        Assert.Same(glass, onGlass.Collider);
        Assert.Equal(9f, onGlass.Point.Y, 1);

        var slow = Assert.Single(root.GetComponentsInChildren<TEMP_SlowMoTrigger>());
        Assert.Equal((0.3f, 1f, 0.2f, 0.4f), (slow.timeScale, slow.duration, slow.fadeInTime, slow.fadeOutTime));

        var chaser = Assert.Single(level.Moves.Chasers);
        Assert.Equal((7f, 30f, 0.5f, 3f), (chaser.speed, chaser.range, chaser.futurePositionPredictionTime, chaser.horizontalFollowSpeed));
        Assert.NotNull(chaser.controller);
        Assert.Contains(chaser.animator!.Graph!.Parameters, p => p.Name == EnemyFollowController.MoveParameter);
        Assert.NotNull(chaser.warningIcon);
        // The chaser must also have entered itself in the static list, not just in the level's
        // own.
        Assert.Contains(chaser, EnemyFollowController.enemies);

        // No interactable without a trigger volume, except the wall's jump, which its wall fires.
        foreach (var c in root.GetComponentsInChildren<InteractableController>())
        {
            Assert.True(c.SceneObject.GetComponents<Collider>().Any(x => x.IsTrigger) || c.GetComponentInParent<WallRun>() is not null, c.ToString());
        }
        // Stricter than looking for warnings: an entry at any level other than Info fails.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Brings the point into the box's own axes by undoing its rotation, then compares each axis
    /// with half the size; a point on the surface counts as inside. The size is used as it is, so
    /// the box's transform must have a scale of one.
    /// </summary>
    static bool Contains(BoxCollider box, Vector3 point)
    {
        var local = Vector3.Transform(point - box.Transform.TransformPoint(box.Center), Quaternion.Inverse(box.Transform.Rotation));
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
