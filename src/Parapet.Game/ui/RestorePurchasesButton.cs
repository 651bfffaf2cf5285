using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>The restore-purchases button. The game sells nothing, so there is nothing to restore.</summary>
public sealed class RestorePurchasesButton : Component, IFirstRun
{
    public void OnFirstRun() => GetComponent<Button>()?.AddListener(RestorePurchases);

    void RestorePurchases()
    {
    }
}
