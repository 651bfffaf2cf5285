using System.Reflection;
using Parapet.Engine;

/// <summary>
/// The service layer's shipped settings assets, registered in a world's resources under their
/// resource names the first time a service asks for one. Assets registered under those names
/// before that (tests do this) are found first. An asset that is missing or can't be read leaves
/// its service with empty settings and one log line each; the game plays on.
/// </summary>
internal sealed class ServiceAssets
{
    const string AdUnitsFile = "ad-units-holder.json";
    const string OrvaneFile = "orvane-settings.json";

    readonly Func<string, Stream?> open;

    ServiceAssets(World world, Func<string, Stream?> open)
    {
        this.open = open;
        if (Read(AdUnitsFile) is { } adUnits && AdUnitsHolder.FromJson(adUnits) is { } holder)
        {
            world.Resources.Register(AdUnitsHolder.ResourceName, holder);
        }
        ServicePanels.Register(world);
        if (Read(OrvaneFile) is { } text && Nimbrel.Setup.OrvaneSettings.FromJson(text, world.Resources) is { } settings)
        {
            world.Resources.Register(Nimbrel.Setup.OrvaneSettings.ResourceName, settings);
        }
    }

    /// <summary>
    /// Reads <paramref name="world"/>'s assets from what <paramref name="open"/> gives for each shipped
    /// file name (null: missing), instead of from the game's content.
    /// </summary>
    internal static void ReadFrom(World world, Func<string, Stream?> open) => world.SetService(new ServiceAssets(world, open));

    /// <summary>The asset of type <typeparamref name="T"/> under <paramref name="name"/>, or null with a log line.</summary>
    public static T? Load<T>(World world, string name)
        where T : class
    {
        world.Service(static w => new ServiceAssets(w, OpenShipped));
        var asset = world.Resources.Load<T>(name);
        if (asset is null)
        {
            Log.Error($"The settings asset \"{name}\" is missing; its service runs with empty settings.");
        }
        return asset;
    }

    static Stream? OpenShipped(string file) => Assembly.GetExecutingAssembly().GetManifestResourceStream("services/" + file);

    string? Read(string file)
    {
        try
        {
            using var stream = open(file);
            if (stream is null)
            {
                Log.Error($"The shipped settings file services/{file} is missing from the game.");
                return null;
            }
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException e)
        {
            Log.Error($"The shipped settings file services/{file} could not be read: {e.Message}");
            return null;
        }
    }
}
