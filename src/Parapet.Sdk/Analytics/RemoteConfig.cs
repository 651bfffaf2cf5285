using System.Text.Json;
using Parapet.Engine;

namespace Parapet.Sdk.Analytics;

/// <summary>
/// The analytics service's remote configuration: values by key and the device's A/B test id and
/// variant id. The stand-in reads them from <see cref="FileName"/> in the data folder, shaped as
/// <c>{"configs":{"key":"value"},"abTestId":"a1","abVariantId":"1"}</c>; without a readable file
/// it never becomes ready, as on a device without network, and says so in one log line.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote-config.json";

    /// <summary>A configuration holds a handful of keys; anything much larger is not one.</summary>
    public const int MaxFileBytes = 256 * 1024;

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public bool IsReady { get; private set; }

    public string AbTestId { get; private set; } = "";

    public string AbVariantId { get; private set; } = "";

    /// <summary>Raised every time a configuration arrives.</summary>
    public event Action? Updated;

    public string GetValue(string key, string fallback = "") =>
        key is not null && values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Delivers a configuration as the service would (tests and the file reader use it).</summary>
    public void Deliver(IReadOnlyDictionary<string, string> configs, string? abTestId, string? abVariantId)
    {
        values.Clear();
        foreach (var (k, v) in configs)
        {
            values[k] = v;
        }
        AbTestId = abTestId ?? "";
        AbVariantId = abVariantId ?? "";
        IsReady = true;
        Updated?.Invoke();
    }

    /// <summary>Reads <paramref name="folder"/>/remote-config.json and delivers it; false (one log line) when it is missing or unreadable.</summary>
    public bool TryDeliverFile(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            Log.Info($"No remote configuration in {path}; every A/B test keeps its control variant.");
            return false;
        }
        if (!BoundedFile.TryReadText(path, MaxFileBytes, out var text, out var problem))
        {
            Log.Warning($"The remote configuration {path} could not be read ({problem}); every A/B test keeps its control variant.");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            var configs = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("configs", out var c) && c.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in c.EnumerateObject())
                {
                    if (TryText(p, out var key, out var value))
                    {
                        configs[key] = value;
                    }
                    else
                    {
                        LeftOut(path, "an entry of \"configs\"");
                    }
                }
            }
            Deliver(configs, Member(root, "abTestId", path), Member(root, "abVariantId", path));
            return true;
        }
        catch (JsonException e)
        {
            Log.Warning($"The remote configuration {path} could not be read ({e.Message}); every A/B test keeps its control variant.");
            return false;
        }
    }

    static string Member(JsonElement o, string name, string path)
    {
        if (!o.TryGetProperty(name, out var v))
        {
            return "";
        }
        if (TryText(v, out var text))
        {
            return text;
        }
        LeftOut(path, $"\"{name}\"");
        return "";
    }

    /// <summary>
    /// A key and value as text. JSON may escape half of a surrogate pair ("\ud800"), which no
    /// string can hold; such an entry is left out rather than failing the whole configuration.
    /// </summary>
    static bool TryText(JsonProperty p, out string key, out string value)
    {
        value = "";
        try
        {
            key = p.Name;
        }
        catch (InvalidOperationException)
        {
            key = "";
            return false;
        }
        return TryText(p.Value, out value);
    }

    static bool TryText(JsonElement v, out string text)
    {
        try
        {
            text = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    static void LeftOut(string path, string what) =>
        Log.Warning($"The remote configuration {path}: {what} is not valid text and was left out.");
}
