using Parapet.Engine;

namespace Nimbrel.Utils;

/// <summary>Switches its scene object on or off by the active variant; until there is one it keeps <see cref="inActiveState"/>.</summary>
public sealed class ABTestObject : Component, IFirstRun, IDestroyed
{
    public ABTestType abType;
    public bool activeState = true;
    public bool inActiveState;
    Action<ABTestResult>? handler;

    public void OnFirstRun()
    {
        handler = ManageABResult;
        SceneObject.SetActive(inActiveState);
        ABTestManager.RegisterCallWhenABReady(handler);
    }

    public void OnDestroyed()
    {
        if (handler is not null && World.Exists)
        {
            ABTestManager.UnregisterCallWhenABReady(handler);
        }
    }

    void ManageABResult(ABTestResult result)
    {
        if (IsAlive)
        {
            SceneObject.SetActive(result.abType == abType ? activeState : inActiveState);
        }
    }
}
