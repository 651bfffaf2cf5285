/*
 * Turns JSON settings into plain values without throwing on bad shapes. Each reader checks the
 * element's kind before asking for a property, since JsonElement throws when asked for one on a
 * non-object. The platform readers combine Member with String, so a missing pair ends as two empty
 * strings.
 */
using System.Text.Json;
using KestroTools;

/// <summary>Reading helpers for the service settings files: a missing or mistyped member gives its default.</summary>
internal static class ServiceJson
{
    public static string String(JsonElement o, string name, string fallback = "")
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
        {
            return fallback;
        }
        try
        {
            return v.GetString() ?? fallback;
        }
        catch (InvalidOperationException)
        {
            // JSON may escape half of a surrogate pair ("\ud800"), which no string can hold.
            return fallback;
        }
    }

    public static bool Bool(JsonElement o, string name, bool fallback = false) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// A number that is no 32-bit integer also gives the fallback: 2.5 and 3000000000 both fail
    /// TryGetInt32.
    /// </summary>
    public static int Int(JsonElement o, string name, int fallback = 0) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    /// <summary>
    /// A missing member comes back as a default element of kind Undefined, which the other readers
    /// answer with their fallback, so lookups can be chained unchecked.
    /// </summary>
    public static JsonElement Member(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? v : default;

    public static PlatformSpecificString PlatformString(JsonElement o, string name)
    {
        var pair = Member(o, name);
        return new PlatformSpecificString(String(pair, "androidString"), String(pair, "iosString"));
    }

    public static PlatformSpecificID PlatformId(JsonElement o, string name)
    {
        var pair = Member(o, name);
        return new PlatformSpecificID(String(pair, "androidID"), String(pair, "iosID"));
    }
}
