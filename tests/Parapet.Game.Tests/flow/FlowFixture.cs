using Parapet.Engine;

namespace Parapet.Game.Tests.Flow;

/// <summary>
/// A headless level with the game's managers and screens but no runner: enough for the screen
/// flow, the save record and the HUD. Process-wide game state is reset for every test.
/// </summary>
public abstract class FlowFixture : IDisposable
{
    protected FlowFixture()
    {
        World = new World { RethrowHookExceptions = true };
        World.Store = KeyValueStore.InMemory();
        GameStatics.Reset();
        using (World.Construct())
        {
            Manager = new SceneObject("GameManager").AddComponent<GameManager>();
            new SceneObject("GameSettings").AddComponent<GameSettings>();
            Screens = LevelScreens.Build();
        }
        World.Step(1f / 60f);
    }

    protected World World { get; }

    protected GameManager Manager { get; }

    protected UIManager Screens { get; }

    protected SaveData Save => SaveDataManager.SaveData;

    protected void Frames(int count, float seconds = 1f / 60f) => World.RunFrames(count, seconds);

    public void Dispose()
    {
        GameStatics.Reset();
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
