using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Game.Tests.Player;

namespace Parapet.Game.Tests.Desktop;

/// <summary>
/// A headless level as the game builds it for the desktop: the managers, a long flat roof, the
/// runner steered by its own desktop provider, the level's screens with the pause menu, and
/// scripted keys and mouse. Frames are 1/60 s.
/// </summary>
sealed class DesktopFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public DesktopFixture(KeyValueStore? store = null, IWindowControl? window = null)
    {
        World = new World { RethrowHookExceptions = true };
        World.Store = store ?? KeyValueStore.InMemory();
        if (window is not null)
        {
            World.SetService(window);
        }
        GameManager.gameState = GameState.Paused;
        Screen.SetSize(World, 540, 960, hasWindow: false);
        Keys = ScriptedInput.Attach(World);
        using (World.Construct())
        {
            new SceneObject("GameManager").AddComponent<GameManager>();
            // The shipped levels' sensitivity, so a turn in these tests is the size a player sees.
            new SceneObject("GameSettings").AddComponent<GameSettings>().Apply(new LevelTuning { Sensitivity = 150f });
            RunnerFixture.AddBox("Roof", new Vector3(0f, -0.5f, 200f), new Vector3(40f, 1f, 600f));
            // Far ahead, so the HUD's depth check does not end the run at once.
            new SceneObject("Finish") { Transform = { Position = new Vector3(0f, 0f, 480f) } }.AddComponent<Finish>();
            Steering = new DesktopInput(new SlideInput());
            Player = PlayerFactory.Build(World, Vector3.Zero, Quaternion.Identity, Steering);
            LevelScreens.Build();
        }
        Run(2);
    }

    public World World { get; }

    public ScriptedInput Keys { get; }

    public DesktopInput Steering { get; }

    public PlayerController Player { get; }

    public PauseMenu Menu => PauseMenu.Instance!;

    public float Yaw
    {
        get
        {
            float y = Space.ToEuler(Space.LookRotation(Player.cameraForward, Space.Up)).Y;
            return y > 180f ? y - 360f : y;
        }
    }

    public void Run(int frames = 1) => World.RunFrames(frames, Frame);

    public void StartRun()
    {
        GameEvents.CallStart();
        GameManager.gameState = GameState.Running;
    }

    /// <summary>A key pressed and let go over two frames, as a quick real press.</summary>
    public void Tap(Key key)
    {
        Keys.PressKey(key);
        Run();
        Keys.ReleaseKey(key);
        Run();
    }

    public void Dispose()
    {
        foreach (var scene in new[] { World.Scenes.Active, World.Scenes.Survivors })
        {
            foreach (var root in scene.Roots.ToList())
            {
                root.Destroy();
            }
        }
        World.Step(0f);
        GameManager.gameState = GameState.Paused;
        World.Dispose();
    }
}
