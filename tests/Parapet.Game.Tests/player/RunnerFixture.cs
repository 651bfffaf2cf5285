using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Player;

/// <summary>Steering handed in by the test, one value per frame until changed.</summary>
sealed class TestInput : InputBase
{
    public Vector3 Value;
    public int Updates;

    public override int LastUpdateFrame { get; set; }

    public override Vector3 GetInput() => Value;

    public override void Update() => Updates++;
}

/// <summary>
/// A headless world with a level's settings, an optional flat roof (top at y = 0) and a runner
/// built the way levels build it. Physics steps are 1/60 s like a level's, and frames too.
/// </summary>
sealed class RunnerFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public RunnerFixture(Vector3? start = null, bool roof = true, float yaw = 0f)
    {
        World = new World { RethrowHookExceptions = true };
        GameStatics.Reset();
        Settings = new SceneObject("Settings").AddComponent<GameSettings>();
        World.Clock.FixedDeltaTime = Frame;
        if (roof)
        {
            Roof = AddBox("Roof", new Vector3(0f, -0.5f, 50f), new Vector3(20f, 1f, 200f));
        }
        Player = PlayerFactory.Build(World, start ?? Vector3.Zero, Space.Euler(0f, yaw, 0f), Input);
    }

    public World World { get; }

    public GameSettings Settings { get; }

    public BoxCollider? Roof { get; }

    public TestInput Input { get; } = new();

    public PlayerController Player { get; }

    public Transform Body => Player.Transform;

    public Parapet.Engine.Animation.Animator Animator => Player.animationController!.animator!;

    public static BoxCollider AddBox(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public void Run(int frames = 1) => World.RunFrames(frames, Frame);

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

    /// <summary>Runs frames until the game clock reaches <paramref name="gameTime"/> seconds.</summary>
    public void RunUntil(float gameTime)
    {
        while (World.Clock.GameTime < gameTime - 1e-4f)
        {
            Run();
        }
    }

    public void StartRun()
    {
        GameEvents.CallStart();
        GameManager.gameState = GameState.Running;
    }

    public void Dispose()
    {
        // Process-wide notifications must not reach this world's runner from the next test.
        foreach (var scene in new[] { World.Scenes.Active, World.Scenes.Survivors })
        {
            foreach (var root in scene.Roots.ToList())
            {
                root.Destroy();
            }
        }
        World.Step(0f);
        GameStatics.Reset();
        World.Dispose();
    }
}
