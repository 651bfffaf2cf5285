using System.Reflection;
using Parapet.Engine;

/// <summary>
/// The service layer's shipped settings assets, registered in a world's resources under their
/// resource names the first time a service asks for one. Assets registered under those names
/// before that (tests do this) are found first.
/// </summary>
internal sealed class ServiceAssets
{
    ServiceAssets(World world)
    {
        if (Read("ad-units-holder.json") is { } adUnits && AdUnitsHolder.FromJson(adUnits) is { } holder)
        {
            world.Resources.Register(AdUnitsHolder.ResourceName, holder);
        }
        ServicePanels.Register(world);
        if (Read("orvane-settings.json") is { } text && Nimbrel.Setup.OrvaneSettings.FromJson(text, world.Resources) is { } settings)
        {
            world.Resources.Register(Nimbrel.Setup.OrvaneSettings.ResourceName, settings);
        }
    }

    /// <summary>The asset of type <typeparamref name="T"/> under <paramref name="name"/>, or null with a log line.</summary>
    public static T? Load<T>(World world, string name)
        where T : class
    {
        world.Service(static w => new ServiceAssets(w));
        var asset = world.Resources.Load<T>(name);
        if (asset is null)
        {
            Log.Error($"The settings asset \"{name}\" is missing; its service runs with empty settings.");
        }
        return asset;
    }

    static string? Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("services/" + file);
        if (stream is null)
        {
            Log.Error($"The shipped settings file services/{file} is missing from the game.");
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
