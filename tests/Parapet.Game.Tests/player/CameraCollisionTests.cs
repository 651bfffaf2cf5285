using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Player;

public sealed class CameraCollisionTests
{
    const float NearPlaneRoom = 0.2f;

    static Vector3 CameraPosition(PlayerController player) => player.cameraController!.Transform.Position;

    static CameraCollision Collision(PlayerController player) => player.cameraController!.GetComponent<CameraCollision>()!;

    [Fact]
    public void A_wall_between_the_head_and_the_camera_pulls_the_camera_in_front_of_it_and_it_eases_back_once_the_wall_goes()
    {
        using var f = new RunnerFixture();
        f.Run(2);
        var resting = CameraPosition(f.Player);
        Assert.Equal(1f, Collision(f.Player).ArmShare);

        // A wall across the arm, halfway between the runner and the camera.
        var wall = RunnerFixture.AddBox("Wall", new Vector3(0f, 2f, (resting.Z + f.Body.Position.Z) / 2f), new Vector3(10f, 10f, 0.4f));
        f.Run();
        var pulledIn = CameraPosition(f.Player);
        Assert.True(pulledIn.Z > wall.Transform.Position.Z + 0.2f + CameraCollision.ProbeRadius * 0.9f, $"camera at {pulledIn}");
        Assert.False(Physics.CheckSphere(pulledIn, CameraCollision.ProbeRadius * 0.9f, CameraCollision.SolidMask, TriggerQuery.Ignore));
        // Only the distance along the arm yields: the camera stays on the line from over the head to its resting place.
        var head = Collision(f.Player).head!.Position + new Vector3(0f, CameraCollision.ArmRise, 0f);
        var along = Vector3.Normalize(resting - head);
        Assert.True(Vector3.Dot(Vector3.Normalize(pulledIn - head), along) > 0.999f);

        wall.SceneObject.Destroy();
        var shares = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            f.Run();
            shares.Add(Collision(f.Player).ArmShare);
        }
        Assert.True(shares[0] < 0.9f, $"jumped straight back out to {shares[0]}");
        Assert.Equal(shares.Order(), shares);
        Assert.Equal(1f, shares[^1]);
        Assert.Equal(PlayerFactory.CameraOrbitOffset, f.Player.cameraController!.Transform.LocalPosition);
    }

    [Fact]
    public void The_camera_keeps_its_rotation_and_field_of_view_when_pulled_in()
    {
        using var f = new RunnerFixture();
        f.Run(2);
        var rotation = f.Player.cameraController!.Transform.Rotation;
        float fov = f.Player.cameraController.cam!.FieldOfView;
        RunnerFixture.AddBox("Low Ceiling", new Vector3(0f, 3.6f, -2f), new Vector3(10f, 0.5f, 4f));
        f.Run();

        Assert.True(Collision(f.Player).ArmShare < 1f);
        Assert.Equal(rotation, f.Player.cameraController.Transform.Rotation);
        Assert.Equal(fov, f.Player.cameraController.cam.FieldOfView);
    }

    /// <summary>The shipped arm, and a low one that passes through pipes, frames and walls unless it yields.</summary>
    static readonly Vector3?[] Arms = [null, new Vector3(0f, 0.8f, -5f)];

    public static TheoryData<int, AutopilotGoal, int> Runs()
    {
        var data = new TheoryData<int, AutopilotGoal, int>();
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            for (int arm = 0; arm < Arms.Length; arm++)
            {
                data.Add(n, AutopilotGoal.Finish, arm);
                data.Add(n, AutopilotGoal.DeathZone, arm);
            }
        }
        return data;
    }

    /// <summary>
    /// The bot plays each level to its end, to the finish and off the roofs into the death zone
    /// (falling past the buildings' walls), and then a while longer behind the result screen.
    /// In no frame does the camera, or the room its near plane needs, reach into a solid collider.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void No_camera_position_of_an_autopilot_run_lies_inside_a_solid_collider(int levelNumber, AutopilotGoal goal, int arm)
    {
        using var world = new World();
        world.Store = KeyValueStore.InMemory();
        GameManager.gameState = GameState.Paused;
        bool? won = null;
        void OnResults(bool win) => won = win;
        GameEvents.OnResults += OnResults;
        try
        {
            LevelLaunch.Start(world, levelNumber);
            Autopilot.Attach(world, goal);
            int afterResult = 0, pulledIn = 0, frames = 0;
            bool armSet = false;
            var inside = new List<string>();
            for (; frames < 60 * 60 && afterResult < 120; frames++)
            {
                world.Step(1f / 60f);
                if (PlayerController.Instance is not { } player || player.cameraController is null)
                {
                    continue;
                }
                if (!armSet && player.SkinPrepared && Arms[arm] is { } offset)
                {
                    player.cameraController.Transform.LocalPosition = offset;
                }
                armSet |= player.SkinPrepared;
                var camera = CameraPosition(player);
                // The camera's point and the room its near plane needs (its half-diagonal at the widest view).
                if (Physics.CheckSphere(camera, NearPlaneRoom, CameraCollision.SolidMask, TriggerQuery.Ignore))
                {
                    var hits = new List<Collider>();
                    Physics.SphereOverlap(camera, NearPlaneRoom, hits, CameraCollision.SolidMask, TriggerQuery.Ignore);
                    inside.Add($"frame {frames}: camera {camera} in {string.Join(", ", hits.Select(h => h.Name))}, runner at {player.Transform.Position}, arm from {Collision(player).ArmStart} share {Collision(player).ArmShare} head {Collision(player).head?.Position}");
                }
                if (Collision(player).ArmShare < 0.99f)
                {
                    pulledIn++;
                }
                if (won is not null)
                {
                    afterResult++;
                }
            }

            Assert.Equal(goal == AutopilotGoal.Finish, won);
            Assert.True(inside.Count == 0, string.Join("\n", inside));
            Assert.True(pulledIn < frames / 2, $"pulled in for {pulledIn} of {frames} frames");
        }
        finally
        {
            GameEvents.OnResults -= OnResults;
            GameManager.gameState = GameState.Paused;
        }
    }
}
