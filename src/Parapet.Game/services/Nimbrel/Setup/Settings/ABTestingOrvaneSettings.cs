/*
 * Holds the A/B tests and the override values read from the settings asset. FromJson builds the
 * object from one JSON element, and Variant turns each variant name into its enum value. Unknown
 * names in a test's list are logged and skipped instead of failing the load. ABTestManager later
 * reads the tests through Orvane.Settings.
 */
using System.Text.Json;
using Parapet.Engine;

namespace Nimbrel.Setup.Settings;

/// <summary>The A/B tests this build knows, and a fixed choice for the authoring environment.</summary>
public sealed class ABTestingOrvaneSettings
{
    public ABTestType editorOverrideABTest;
    public string editorOverrideABValue = "0";
    public List<ABTest> activeTests = [];

    internal static ABTestingOrvaneSettings FromJson(JsonElement o)
    {
        var settings = new ABTestingOrvaneSettings
        {
            editorOverrideABTest = Variant(ServiceJson.String(o, "editorOverrideABTest", nameof(ABTestType.Control))) ?? ABTestType.Control,
            editorOverrideABValue = ServiceJson.String(o, "editorOverrideABValue", "0"),
        };
        if (ServiceJson.Member(o, "activeTests") is { ValueKind: JsonValueKind.Array } tests)
        {
            foreach (var t in tests.EnumerateArray())
            {
                var variants = new List<ABTestType>();
                if (ServiceJson.Member(t, "variants") is { ValueKind: JsonValueKind.Array } list)
                {
                    foreach (var v in list.EnumerateArray())
                    {
                        // The position in this list is the variant number that ABTest looks up, so
                        // a skipped name moves later ones down: in ["Control", "X",
                        // "ShortStarterLevels"] the last becomes number 1, not 2.
                        if (v.ValueKind == JsonValueKind.String && Variant(v.GetString()) is { } type)
                        {
                            variants.Add(type);
                        }
                        else
                        {
                            Log.Error($"An A/B test in the service settings lists the unknown variant {v.GetRawText()}; it is left out.");
                        }
                    }
                }
                settings.activeTests.Add(new ABTest(ServiceJson.String(t, "testName"), ServiceJson.String(t, "testKeyANDROID"),
                    ServiceJson.String(t, "testKeyIOS"), [.. variants]));
            }
        }
        return settings;
    }

    /// <summary>
    /// TryParse also accepts numbers, so "1" gives ShortStarterLevels; IsDefined turns away a
    /// number such as "7" that no member has.
    /// </summary>
    static ABTestType? Variant(string? name) => Enum.TryParse<ABTestType>(name, ignoreCase: false, out var type) && Enum.IsDefined(type) ? type : null;
}
