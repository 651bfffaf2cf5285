using Nimbrel;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>Put beside a button: a click opens the consent panel again.</summary>
public sealed class GDPRButton : Component, IFirstRun
{
    public void OnFirstRun() => GetComponent<Button>()?.AddListener(Click);

    void Click() => Orvane.GDPR.ShowGDPR();
}
