namespace Parapet.Engine;

/// <summary>Opens web addresses in the player's browser; the window backend installs one as a world service.</summary>
public interface IUrlOpener
{
    /// <summary>Hands an already checked http(s) address to the system; false when that failed.</summary>
    bool Open(Uri address);
}

/// <summary>
/// Opening an address in the browser (the privacy policy, the studio's pages). Only absolute
/// http and https addresses are opened; anything else is refused with a log line, so data from
/// a remote setting can never launch a file or a program. Without a window (headless, tests)
/// the address is only logged.
/// </summary>
public static class Browser
{
    /// <summary>Opens <paramref name="url"/> and returns true, or refuses it (false) after a log line.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryParse(url, out var address, out var reason))
        {
            Log.Warning($"Not opening '{url}': {reason}.");
            return false;
        }
        if (World.Current.FindService<IUrlOpener>() is not { } opener)
        {
            Log.Info($"No browser in this run; would open {address.AbsoluteUri}");
            return false;
        }
        return opener.Open(address);
    }

    /// <summary>Whether an address may be opened: absolute, http or https, with a host and no spaces or control characters.</summary>
    public static bool TryParse(string? url, out Uri address, out string reason)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the address contains spaces or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not {parsed.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }
        address = parsed;
        reason = "";
        return true;
    }
}
