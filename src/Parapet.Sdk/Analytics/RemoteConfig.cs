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
                    configs[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
                }
            }
            Deliver(configs, Text(root, "abTestId"), Text(root, "abVariantId"));
            return true;
        }
        catch (JsonException e)
        {
            Log.Warning($"The remote configuration {path} could not be read ({e.Message}); every A/B test keeps its control variant.");
            return false;
        }
    }

    static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText() : "";
}
