using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Interactables;

/// <summary>The runner stands still; interactables come to it.</summary>
sealed class StillInput : InputBase
{
    public override int LastUpdateFrame { get; set; }

    public override Vector3 GetInput() => Vector3.Zero;

    public override void Update()
    {
    }
}

/// <summary>Records what the world looked like when the runner's contact reached it.</summary>
sealed class Recorder : InteractableController
{
    public readonly List<(int Coins, float ExtraSpeed)> Seen = [];

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController) =>
        Seen.Add((SaveDataManager.SaveData.coinsCollectedInLevel, animationController.GetComponent<PlayerController>()!.extraSpeed));
}

/// <summary>
/// A level's managers and screens, a roof (unless left out: then the runner hangs in the air,
/// touching nothing solid) and the real runner standing on it. Trigger volumes are
/// brought to the runner (<see cref="Touch"/>) and taken away again (<see cref="Leave"/>), so each
/// contact goes through physics and the runner's own dispatch.
/// </summary>
sealed class InteractableFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    static readonly Vector3 Away = new(0f, -500f, 0f);

    public InteractableFixture(bool roof = true)
    {
        World = new World { RethrowHookExceptions = true };
        World.Store = KeyValueStore.InMemory();
        GameStatics.Reset();
        using (World.Construct())
        {
            Manager = new SceneObject("GameManager").AddComponent<GameManager>();
            new SceneObject("GameSettings").AddComponent<GameSettings>();
            if (roof)
            {
                var floor = new SceneObject("Roof");
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 60f);
            }
            // The progress bar measures to the level's finish; far ahead, the HUD never ends the run by itself.
            var farFinish = new SceneObject("Far Finish");
            farFinish.Transform.Position = new Vector3(0f, 0f, 1000f);
            farFinish.AddComponent<Finish>();
            Player = PlayerFactory.Build(World, Vector3.Zero, Quaternion.Identity, new StillInput());
            GameSounds.Build();
            LevelScreens.Build();
        }
        World.Step(Frame);
        GameEvents.OnResults += CountResult;
    }

    public World World { get; }

    public GameManager Manager { get; }

    public PlayerController Player { get; }

    public SaveData Save => SaveDataManager.SaveData;

    public List<bool> Results { get; } = [];

    public void StartRun()
    {
        GameEvents.CallStart();
        GameManager.gameState = GameState.Running;
    }

    /// <summary>A trigger volume, out of the runner's reach until touched.</summary>
    public SceneObject Volume(string name = "Volume")
    {
        var volume = new SceneObject(name);
        volume.Transform.Position = Away;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 3f, 2f);
        box.IsTrigger = true;
        return volume;
    }

    /// <summary>Puts the volume around the runner and runs a frame: the runner enters it.</summary>
    public void Touch(SceneObject volume)
    {
        volume.Transform.Position = Player.Transform.Position + new Vector3(0f, 1f, 0f);
        World.Step(Frame);
    }

    /// <summary>Takes the volume away and runs a frame: the runner leaves it.</summary>
    public void Leave(SceneObject volume)
    {
        volume.Transform.Position = Away;
        World.Step(Frame);
    }

    void CountResult(bool win) => Results.Add(win);

    public void Dispose()
    {
        GameEvents.OnResults -= CountResult;
        GameStatics.Reset();
        World.Dispose();
    }
}
