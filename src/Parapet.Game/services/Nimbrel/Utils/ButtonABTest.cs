using Parapet.Engine;
using Parapet.Engine.UI;

namespace Nimbrel.Utils;

/// <summary>An entry of a variant-chosen click: the actions to run when its variant is active.</summary>
public sealed class ABTestCallback : ABTestableClassData
{
    public readonly List<Action> callback = [];
}

/// <summary>Runs, on a click of the button beside it, the actions authored for the active variant (nothing when none fits).</summary>
public sealed class ButtonABTest : Component, IFirstRun
{
    public ABTestCallback[] AB_Callbacks = [];

    public void OnFirstRun() => GetComponent<Button>()?.AddListener(BUTTON_Click);

    public void BUTTON_Click()
    {
        if (AB_Callbacks.GetActiveData() is not { } chosen)
        {
            return;
        }
        foreach (var action in chosen.callback)
        {
            action();
        }
    }
}
