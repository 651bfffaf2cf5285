using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Game.Tests.Flow;

namespace Parapet.Game.Tests.UI;

/// <summary>The level's screens with scripted ads, and helpers that find their parts by name.</summary>
public abstract class MetaFixture : FlowFixture
{
    protected MetaFixture() => AdCalls.Current = Ads;

    protected ScriptedAds Ads { get; } = new();

    protected T Find<T>(string objectName)
        where T : Component
    {
        var all = new List<T>();
        foreach (var root in World.Scenes.Active.Roots)
        {
            root.GetComponentsInChildren(all, includeInactive: true);
        }
        return all.Single(c => c.Name == objectName);
    }

    protected SceneObject Object(string name) => Find<UIRect>(name).SceneObject;

    /// <summary>Ends the run as the game does (the runner is absent, so only the screens react).</summary>
    protected void EndRun(bool win)
    {
        GameManager.gameState = GameState.Running;
        Manager.Finish(win);
    }
}
