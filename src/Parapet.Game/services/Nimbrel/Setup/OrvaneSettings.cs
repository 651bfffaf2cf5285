using System.Text.Json;
using Nimbrel.Setup.Settings;
using Parapet.Engine;

namespace Nimbrel.Setup;

/// <summary>
/// The service layer's settings asset "Orvane Settings": which libraries are on, the per-service
/// settings and the templates of the service pop-ups. Loaded by its resource name on first use and
/// kept for the app run.
/// </summary>
public sealed class OrvaneSettings
{
    public const string ResourceName = "Orvane Settings";

    static OrvaneSettings? instance;
    static World? instanceWorld;

    readonly List<LibraryState> libraries = [];

    /// <summary>Carried in the asset; nothing reads it at run time.</summary>
    public string AppVersion = "1.0";

    public RateUsOrvaneSettings RateUs = new();
    public GameAnalyticsOrvaneSettings Analytics = new();
    public ABTestingOrvaneSettings ABTesting = new();
    public GDPROrvaneSettings GDPR = new();
    public ReferencePanels Panels = new();

    public OrvaneSettings()
    {
    }

    public OrvaneSettings(IEnumerable<LibraryState> libraries) => this.libraries.AddRange(libraries);

    /// <summary>One service of the layer and whether it is switched on.</summary>
    public sealed class LibraryState
    {
        public string key = "";
        public bool active;
    }

    /// <summary>The templates of the service pop-ups.</summary>
    public sealed class ReferencePanels
    {
        public Template? RateUsPopup;
        public Template? GDPRPopup;
        public Template? ForceInternetConnectionPopup;
    }

    public static OrvaneSettings Instance
    {
        get
        {
            var world = World.Current;
            if (instance is null || !ReferenceEquals(instanceWorld, world))
            {
                instance = CreateSettings();
                instanceWorld = world;
            }
            return instance;
        }
    }

    /// <summary>Loads the asset by its name (without caching it); empty settings, with a log line, when it is missing.</summary>
    public static OrvaneSettings CreateSettings() => ServiceAssets.Load<OrvaneSettings>(World.Current, ResourceName) ?? new OrvaneSettings();

    /// <summary>The <c>active</c> of the first library entry whose key is exactly <paramref name="key"/>; false when there is none.</summary>
    public bool GetLibraryActiveState(string key)
    {
        foreach (var library in libraries)
        {
            if (string.Equals(library.key, key, StringComparison.Ordinal))
            {
                return library.active;
            }
        }
        return false;
    }

    /// <summary>Reads the asset's file, finding the pop-up templates by name in <paramref name="resources"/>; null (and a log line) when it is not JSON.</summary>
    public static OrvaneSettings? FromJson(string text, Resources resources)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            var libraries = new List<LibraryState>();
            if (ServiceJson.Member(o, "libraries") is { ValueKind: JsonValueKind.Array } list)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    libraries.Add(new LibraryState { key = ServiceJson.String(entry, "key"), active = ServiceJson.Bool(entry, "active") });
                }
            }
            var panels = ServiceJson.Member(o, "Panels");
            return new OrvaneSettings(libraries)
            {
                AppVersion = ServiceJson.String(o, "AppVersion", "1.0"),
                Analytics = GameAnalyticsOrvaneSettings.FromJson(ServiceJson.Member(o, "Analytics")),
                ABTesting = ABTestingOrvaneSettings.FromJson(ServiceJson.Member(o, "ABTesting")),
                GDPR = GDPROrvaneSettings.FromJson(ServiceJson.Member(o, "GDPR")),
                Panels = new ReferencePanels
                {
                    RateUsPopup = TemplateNamed(resources, ServiceJson.String(panels, "RateUsPopup")),
                    GDPRPopup = TemplateNamed(resources, ServiceJson.String(panels, "GDPRPopup")),
                    ForceInternetConnectionPopup = TemplateNamed(resources, ServiceJson.String(panels, "ForceInternetConnectionPopup")),
                },
            };
        }
        catch (JsonException e)
        {
            Log.Error($"The settings asset \"{ResourceName}\" could not be read: {e.Message}");
            return null;
        }
    }

    static Template? TemplateNamed(Resources resources, string name)
    {
        if (name.Length == 0)
        {
            return null;
        }
        var template = resources.Load<Template>(name);
        if (template is null)
        {
            Log.Error($"The settings asset \"{ResourceName}\" names the template \"{name}\", which does not exist.");
        }
        return template;
    }
}
