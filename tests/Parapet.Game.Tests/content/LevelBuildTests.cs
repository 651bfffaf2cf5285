/*
 * Builds levels from JSON and checks the scene objects that come out. The Fixture text goes
 * through LevelReader and LevelValidator, then either to LevelBuilder, which makes only the
 * pieces, or to LevelScene, which adds the manager, the runner and the screens. Tests step the
 * world after building and before they look at it. Expected numbers are worked out from the
 * Fixture's positions and amounts, so changing a piece there means changing the assertions that
 * rest on it.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.Game.Tests.Content;

public sealed class LevelBuildTests : IDisposable
{
    /// <summary>
    /// The coin with no position is broken on purpose, to be the one piece left out. The barrel is
    /// the only piece that starts with a physics body, and the shard count relies on that.
    /// </summary>
    const string Fixture = """
        {
          "name": "Fixture",
          "settings": { "playerBaseSpeed": 8, "sensitivity": 120, "gravity": -18 },
          "start": { "position": [0, 10, 0], "yaw": 0 },
          "route": [[0, 10, 0], [0, 10, 20]],
          "pieces": [
            { "kind": "rooftop", "position": [0, 10, 10], "size": [12, 10, 30], "props": [] },
            { "kind": "box", "position": [20, 5, 10], "size": [4, 10, 4], "material": "brick" },
            { "kind": "coin", "position": [0, 11, 4], "amount": 250 },
            { "kind": "coins", "from": [0, 11, 6], "to": [0, 11, 10], "count": 3 },
            { "kind": "push", "position": [0, 10, 12], "speedGain": 7 },
            { "kind": "thirdPerson", "position": [0, 12, 5], "size": [8, 4, 8], "enterDuration": 0.5, "exitDuration": 2 },
            { "kind": "tutorial", "position": [0, 10, 3], "tutorialType": "Slide" },
            { "kind": "prop", "shape": "barrel", "position": [2, 10, 8], "mass": 3 },
            { "kind": "glass", "position": [0, 11.6, 15], "size": [5, 3.2, 0.1] },
            { "kind": "ramp", "from": [0, 10, 16], "to": [0, 12, 20] },
            { "kind": "pipe", "from": [-6, 13, 18], "to": [6, 13, 18] },
            { "kind": "point", "id": "a", "position": [0, 15, 0] },
            { "kind": "point", "id": "b", "position": [0, 12, 20] },
            { "kind": "zipline", "startPoint": "a", "endPoint": "b" },
            { "kind": "coin" },
            { "kind": "deathZone", "position": [0, 2, 10], "size": [200, 4, 200] },
            { "kind": "finish", "position": [0, 10, 22] }
          ]
        }
        """;

    readonly World world = new() { RethrowHookExceptions = true };

    public LevelBuildTests()
    {
        world.Store = KeyValueStore.InMemory();
        // Reset here as well as in Dispose, because the statics are shared by the whole process
        // and may hold values from an earlier test.
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Parses and validates in one go, since LevelBuilder needs the validator's report to know
    /// which pieces to leave out.
    /// </summary>
    static (LevelData Data, LevelReport Report) Read(string json)
    {
        var data = LevelReader.Parse(json, "fixture.json")!;
        return (data, LevelValidator.Validate(data, "fixture.json"));
    }

    [Fact]
    public void A_level_builds_every_piece_with_its_authored_fields_and_leaves_out_the_broken_one()
    {
        var (data, report) = Read(Fixture);
        BuiltLevel level;
        using (new LogCapture())
        {
            level = LevelBuilder.Build(world, data, report);
        }
        world.Step(1f / 60f);

        Assert.Equal(1, report.LeftOutCount);
        // One single coin and a row of three; the broken coin is not counted.
        Assert.Equal(4, level.CoinCount);
        // 250 for the single coin and 100 for each of the three in the row, which state no amount:
        // 250 + 3 * 100 = 550.
        Assert.Equal(550, level.CoinTotal);
        Assert.Equal(1, level.Pieces["coin"]);
        Assert.Equal(new Vector3(0f, 10f, 0f), level.StartPosition);
        Assert.Same(level.Finish, Finish.Instance);
        // The authored route stops at z 20 but the finish stands at z 22, so the built route has
        // to be carried on to the finish.
        Assert.Equal(level.Finish!.Transform.Position, level.Route[^1]);
        Assert.Single(level.DeathZones);

        var root = level.Root;
        Assert.Equal(250, root.GetComponentsInChildren<Coin>().Max(c => c.amount));
        Assert.Equal(7f, Assert.Single(root.GetComponentsInChildren<Push>()).speedGain);
        var third = Assert.Single(root.GetComponentsInChildren<ThirdPerson>());
        Assert.Equal((0.5f, 2f), (third.enterDuration, third.exitDuration));
        Assert.Equal(TutorialType.Slide, Assert.Single(root.GetComponentsInChildren<TutorialTrigger>()).tutorialType);
        // The barrel. The glass pane has no bodies until it breaks.
        var body = Assert.Single(root.GetComponentsInChildren<Body>());
        Assert.Equal((3f, false), (body.Mass, body.IsKinematic));

        // Every trigger of a pickup or zone is a trigger; nothing that moves is marked static.
        foreach (var c in root.GetComponentsInChildren<InteractableController>())
        {
            Assert.True(c.GetComponent<Collider>()!.IsTrigger, c.ToString());
        }
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // Looks up through the parents, because a moving object's renderer may sit on a child of
        // the body or coin.
        Assert.All(renderers, r => Assert.False(r.IsStatic && (r.GetComponentInParent<Body>() is not null || r.GetComponentInParent<Coin>() is not null), r.ToString()));
        Assert.True(renderers.Count(r => r.IsStatic) > 200, "the city and the roofs are static geometry");

        // A coin's disc spins; its trigger stays as it was built.
        var coin = root.GetComponentsInChildren<Coin>()[0];
        var disc = coin.GetComponentInChildren<Rotate>()!;
        // Kept from before the 30 frames to compare with the disc's rotation after them.
        var discBefore = disc.Transform.Rotation;
        world.RunFrames(30, 1f / 60f);
        Assert.Equal(Quaternion.Identity, coin.Transform.Rotation);
        // The dot product of two unit quaternions is 1 or -1 when they stand for the same
        // rotation, so the absolute value is needed. Below 0.9999 means a difference of more than
        // about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(discBefore, disc.Transform.Rotation)) < 0.9999f, "the disc should turn");
        // Seen from afar it takes a coarser disc of the same size.
        var look = disc.GetComponent<MeshRenderer>()!;
        float far = CoinPiece.FarDistance * 1.01f;
        // MeshSeenFrom takes a squared distance. A factor of 0.98 on the square is about 0.99 of
        // the distance, just inside the switch, while far lies 1% beyond it.
        Assert.Same(look.Mesh, look.MeshSeenFrom(CoinPiece.FarDistance * CoinPiece.FarDistance * 0.98f));
        var coarse = look.MeshSeenFrom(far * far)!;
        Assert.True(coarse.Triangles.Length < look.Mesh!.Triangles.Length, "the far disc should have fewer triangles");
        // Equal width and height keep the coin from changing size on screen when the meshes swap.
        Assert.Equal((look.Mesh.Bounds.Extents.X, look.Mesh.Bounds.Extents.Y), (coarse.Bounds.Extents.X, coarse.Bounds.Extents.Y));

        // The ramp's surface runs from its foot to its top; the pipe hangs where it was put.
        Assert.True(Physics.Raycast(new Vector3(0f, 30f, 17f), -Vector3.UnitY, out var onRamp));
        // The ramp climbs 2 over 4 units of z, from y 10 at z 16, so at z 17 its surface is at
        // 10.5.
        Assert.Equal(10.5f, onRamp.Point.Y, 1);
        Assert.True(Physics.Raycast(new Vector3(4f, 12f, 18f), Vector3.UnitY, out var underPipe));
        // The pipe's axis is at y 13 and the upward ray meets its underside at 12.7, which makes
        // its radius 0.3.
        Assert.Equal(12.7f, underPipe.Point.Y, 1);
    }

    [Fact]
    public void A_glass_pane_shatters_into_loose_shards_once_whatever_passes_through_it()
    {
        var (data, report) = Read(Fixture);
        var level = LevelBuilder.Build(world, data, report);
        world.Step(1f / 60f);
        var pane = level.Root.Transform.FindPath("Zones/glass/Pane")!.SceneObject;
        // The trigger sits on the pane's parent, so it is still there after the pane is switched
        // off.
        var events = pane.Transform.Parent!.SceneObject.GetComponent<TriggerEvents>()!;
        Assert.True(events.playGlassBreakSound);

        var ball = new SceneObject("Ball");
        // Two units in front of the pane, which stands at z 15, and level with its centre.
        ball.Transform.Position = new Vector3(0f, 11.6f, 13f);
        ball.AddComponent<CharacterMover>();
        world.Step(1f / 60f);
        // Goes through the character mover rather than setting the position; the 2 units bring the
        // ball to the glass.
        ball.GetComponent<CharacterMover>()!.Move(new Vector3(0f, 0f, 2f));
        world.RunFrames(2, 1f / 60f);

        Assert.False(pane.ActiveSelf);
        // Minus one for the barrel, whose body was there before the glass broke.
        int shards = level.Root.GetComponentsInChildren<Body>().Count - 1;
        Assert.Equal(GlassPane.ShardsAcross * GlassPane.ShardsUp, shards);
        // Runs the break handler a second time by hand; the number of bodies must not grow.
        events.OnTrigger[0]();
        Assert.Equal(shards, level.Root.GetComponentsInChildren<Body>().Count - 1);
    }

    [Fact]
    public void A_level_scene_holds_the_manager_its_tuning_the_runner_on_the_start_and_the_screens()
    {
        var (data, _) = Read(Fixture);
        using (new LogCapture())
        {
            using (world.Construct())
            {
                LevelScene.Build(world, data, "fixture.json");
            }
        }
        world.Step(1f / 60f);

        Assert.NotNull(GameManager.Instance);
        // The first three values come from the Fixture's settings. It gives no extra speed, so 15
        // is the default.
        Assert.Equal((8f, 120f, -18f, 15f), (GameSettings.PlayerBaseSpeed, GameSettings.Sensitivity, GameSettings.Gravity, GameSettings.MaxExtraSpeed));
        var runner = PlayerController.Instance!;
        // Compared to one decimal, which leaves room for the runner to shift slightly in its first
        // frame.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 10f, 0f), runner.Transform.Position), 1);
        Assert.NotNull(GameUI.Instance);
        Assert.NotNull(SoundsManager.Instance);
        Assert.NotNull(LevelTextAnimator.Instance);
        Assert.Same(LevelInfo.Current!.Level!.Finish, Finish.Instance);
    }

    /// <summary>
    /// The first case is not JSON at all. The second reads well but cannot be played, because its
    /// finish at z 5 lies behind the start at z 30.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "Level bad.json could not be read:")]
    [InlineData("""{ "start": { "position": [0, 10, 30] }, "pieces": [ { "kind": "finish", "position": [0, 10, 5] } ] }""", "Level bad.json: its finish (z 5) is not ahead of the start (z 30); levels run along +z (the finish is on line 1).")]
    public void A_level_that_cannot_be_played_gives_a_clear_line_and_a_stand_in_level_that_can(string json, string firstLine)
    {
        using var log = new LogCapture();
        using (world.Construct())
        {
            // The parser's result goes straight into the build even for unreadable text, so
            // neither call may throw; the trouble shows only in the log.
            LevelScene.Build(world, LevelReader.Parse(json, "bad.json"), "bad.json");
        }
        world.Step(1f / 60f);

        // Only the start is compared, since the line for unreadable text goes on with details
        // after the colon.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(firstLine, StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message == "Level bad.json can't be played; a plain stretch of roofs stands in for it.");
        Assert.NotNull(Finish.Instance);
        Assert.True(Finish.Instance.Transform.Position.Z > PlayerController.Instance!.Transform.Position.Z);
        // The ray starts 1 above the runner and is 2 long, so there must be ground no more than 1
        // below the runner's position.
        Assert.True(Physics.Raycast(PlayerController.Instance.Transform.Position + Vector3.UnitY, -Vector3.UnitY, 2f));
    }
}
