using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.TestScenes;

/// <summary>
/// The runner on a long roof, seen through its own camera: it starts running at once and keeps
/// a slight turn, so a capture shows the skin mid-stride, the third-person framing and the
/// field of view opening up.
/// </summary>
internal static class RunnerScene
{
    public static void Build(World world)
    {
        SceneKit.DaylightEnvironment();
        var box = Primitives.Box();
        var roof = new Material("Roof") { Color = new Color(0.62f, 0.60f, 0.58f) };
        var crate = new Material("Crate") { Color = new Color(0.78f, 0.42f, 0.30f) };
        var floor = SceneKit.Piece("Roof", box, roof, new Vector3(0f, -0.5f, 60f), new Vector3(14f, 1f, 140f));
        floor.SceneObject.AddComponent<BoxCollider>();
        for (int i = 0; i < 10; i++)
        {
            var piece = SceneKit.Piece($"Crate {i}", box, crate, new Vector3(i % 2 == 0 ? -4f : 4f, 0.6f, 12f + i * 10f), new Vector3(1.2f, 1.2f, 1.2f));
            piece.SceneObject.AddComponent<BoxCollider>();
        }

        new SceneObject("Settings").AddComponent<GameSettings>();
        var steering = new SteadyTurn();
        PlayerFactory.Build(world, Vector3.Zero, Quaternion.Identity, steering);
        new SceneObject("Starter").AddComponent<StartRunAtOnce>();
    }

    sealed class SteadyTurn : InputBase
    {
        public override int LastUpdateFrame { get; set; }

        public override Vector3 GetInput() => new(0.004f, 0f, 0f);

        public override void Update() => LastUpdateFrame = Time.FrameCount;
    }

    sealed class StartRunAtOnce : Component, IFirstRun
    {
        public void OnFirstRun()
        {
            GameEvents.CallStart();
            GameManager.gameState = GameState.Running;
        }
    }
}
