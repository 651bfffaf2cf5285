using System.Collections;
using Nimbrel;
using Parapet.Engine;
using Parapet.Sdk.Ads;

/// <summary>
/// The data-sharing consent panel. On a device that has not answered yet it shows shortly after
/// start with one toggle (share data with advertisers, on by default), a privacy-policy link and
/// a confirm button; confirming passes the choice to the ad mediation and records the answer. On
/// later starts the stored choice is passed again without showing anything. "DoShare" holds 0
/// while sharing is on and 1 while it is off, as installed devices store it.
/// </summary>
public sealed class GDPRPanel : Component, IFirstRun
{
    public const string consentKey = "GDPR_Consent";
    public const string shareKey = "DoShare";

    /// <summary>The visible pop-up, switched on and off.</summary>
    public SceneObject? panel;

    SceneObject? checkObject;
    float timeout;
    float startTime;

    sealed class Session
    {
        public GDPRPanel? Instance;
    }

    static Session S => World.Current.Service(static _ => new Session());

    /// <summary>The live panel made by <see cref="Initialize"/>.</summary>
    public static GDPRPanel? Instance
    {
        get => S.Instance is { IsAlive: true } live ? live : null;
        private set => S.Instance = value;
    }

    static KeyValueStore Store => World.Current.Store;

    static int sceneToLoadIndex => Orvane.Settings.GDPR.sceneToLoad;

    static string PrivacyPolicyURL => Orvane.Settings.GDPR.PrivacyPolicyURL;

    /// <summary>Sharing with advertisers is on ("DoShare" holds 0).</summary>
    public static bool ShareWithAdvertisers
    {
        get => Store.GetInt(shareKey) == 0;
        set => Store.SetInt(shareKey, value ? 0 : 1);
    }

    /// <summary>True once the start-up wait is over and the panel has shown or passed the stored choice.</summary>
    public bool HasDecided { get; private set; }

    /// <summary>How long, at most, the panel waits after start before it decides to show (seconds).</summary>
    public float Timeout => timeout;

    /// <summary>Sets what the template authors: the sharing check mark and the wait before showing.</summary>
    public void Author(SceneObject panel, SceneObject checkObject, float timeout)
    {
        this.panel = panel;
        this.checkObject = checkObject;
        this.timeout = float.IsFinite(timeout) ? Math.Max(0f, timeout) : 0f;
    }

    /// <summary>Makes the panel from its template, once; it survives scene loads.</summary>
    public static void Initialize()
    {
        if (Instance is not null)
        {
            return;
        }
        var template = Orvane.Settings.GDPR.Popup;
        if (template is null)
        {
            Log.Error("The consent pop-up has no template in the service settings; the consent panel is not available.");
            return;
        }
        var copy = World.Current.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        copy.SurvivesSceneLoads = true;
        Instance = copy.GetComponent<GDPRPanel>();
        if (Instance is null)
        {
            Log.Error($"The consent pop-up template \"{template.Name}\" has no consent panel on its root.");
        }
    }

    /// <summary>Opens the panel showing the current choice (the game's settings call this).</summary>
    public static void ShowGDPR()
    {
        if (Instance is not { } instance)
        {
            Log.Warning("The consent panel can't be shown: the service layer has not made it.");
            return;
        }
        UpdateCheckVisuals();
        instance.panel?.SetActive(true);
    }

    public void OnFirstRun() => StartRoutine(DecideAtStart());

    IEnumerator DecideAtStart()
    {
        panel?.SetActive(false);
        startTime = Time.UnscaledTime;
        yield return Wait.Until(() => Time.UnscaledTime > startTime + timeout || DidConsent());
        yield return Wait.Seconds(1f);
        HasDecided = true;
        if (DidConsent())
        {
            SetConsentStatus();
        }
        else
        {
            UpdateCheckVisuals();
            panel?.SetActive(true);
        }
    }

    static bool DidConsent() => Store.GetInt(consentKey) == 1;

    static void SetConsentStatus()
    {
        SetPoliciesConsent();
        UpdateCheckVisuals();
    }

    static void SetPoliciesConsent()
    {
        bool share = Store.GetInt(shareKey) == 0;
        try
        {
            var sdk = AdMediation.Current;
            sdk.SetDoNotSell(!share);
            sdk.SetHasUserConsent(share);
        }
        catch (Exception e)
        {
            Log.Error($"The ad mediation refused the consent flags: {e.GetType().Name}: {e.Message}");
        }
        Store.SetInt(consentKey, 1);
    }

    static void UpdateCheckVisuals() => Instance?.checkObject?.SetActive(Store.GetInt(shareKey) == 0);

    public void BUTTON_Toggle()
    {
        Store.SetInt(shareKey, Store.GetInt(shareKey) == 0 ? 1 : 0);
        UpdateCheckVisuals();
    }

    public void BUTTON_Confirm()
    {
        SetConsentStatus();
        // The player's answer is written at once, so a crash before quitting never asks again.
        Store.Save();
        if (sceneToLoadIndex != 0)
        {
            StartRoutine(LoadAfterThisFrame(sceneToLoadIndex));
        }
    }

    public void BUTTON_OpenPrivacyPolicy() => Browser.OpenUrl(PrivacyPolicyURL);

    IEnumerator LoadAfterThisFrame(int buildIndex)
    {
        yield return Wait.EndOfFrame;
        World.Scenes.Load(buildIndex);
    }
}
