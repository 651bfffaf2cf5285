using System.Globalization;
using Parapet.Engine;
using Parapet.Sdk.Analytics;

namespace Nimbrel;

/// <summary>The variants a build knows.</summary>
public enum ABTestType
{
    Control = 0,
    ShortStarterLevels = 1,
}

/// <summary>The active variant and the remote-configuration value of its test.</summary>
public sealed class ABTestResult
{
    public ABTestType abType;
    public string value = "";

    public ABTestResult()
    {
    }

    public ABTestResult(ABTestType abType, string value)
    {
        this.abType = abType;
        this.value = value ?? "";
    }

    public override string ToString() => $"{abType} ({value})";
}

/// <summary>
/// One A/B test this build knows: the remote-configuration key of its value, the analytics
/// service's id of the test per platform, and its variants (variant number n is
/// <c>variants[n]</c>). Its outcome, once made, stays for the app run.
/// </summary>
public sealed class ABTest
{
    public string testName = "";
    readonly string testKeyANDROID;
    readonly string testKeyIOS;
    public ABTestType[] variants = [];
    ABTestResult? result;
    World? resultWorld;

    public ABTest(string testName, string testKeyANDROID, string testKeyIOS, params ABTestType[] variants)
    {
        this.testName = testName ?? "";
        this.testKeyANDROID = testKeyANDROID ?? "";
        this.testKeyIOS = testKeyIOS ?? "";
        this.variants = variants ?? [];
    }

    /// <summary>The analytics id of this test on the running platform (iOS's on any platform but Android).</summary>
    public string GetTestKey() => World.Current.Platform == RuntimePlatform.Android ? testKeyANDROID : testKeyIOS;

    /// <summary>The cached outcome, or a new one; null when the stored variant number is not one of this test's.</summary>
    public ABTestResult? GetActiveVariant() => result is not null && ReferenceEquals(resultWorld, World.Current) ? result : GenerateResult();

    ABTestResult? GenerateResult()
    {
        var store = World.Current.Store;
        var remote = AnalyticsSdk.Current.RemoteConfig;
        int n = store.GetInt(ABTestStore.VariantKey);
        if (n == -1)
        {
            n = ABTestStore.ParseVariant(remote.AbVariantId);
        }
        if (n < 0 || n >= variants.Length)
        {
            return null;
        }
        var type = variants[n];
        string value = remote.GetValue(testName, ABTestStore.NeutralValue);
        store.SetString(ABTestStore.ValueKey, value);
        result = new ABTestResult(type, value);
        resultWorld = World.Current;
        return result;
    }
}

/// <summary>Where the A/B choice is kept, and how a variant id reads.</summary>
internal static class ABTestStore
{
    public const string KeyKey = "AB_key";
    public const string VariantKey = "AB_variant";
    public const string ValueKey = "AB_value";
    public const string NeutralValue = "0";

    /// <summary>A variant id as a decimal 32-bit number; 0 when it is not one.</summary>
    public static int ParseVariant(string? id) =>
        int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}

/// <summary>Base of data entries chosen by the active variant.</summary>
public class ABTestableClassData
{
    public ABTestType targetABTest;
}

public static class ABTestableClassDataExtension
{
    /// <summary>
    /// The first entry meant for the active variant, else the last <see cref="ABTestType.Control"/>
    /// entry, else null. Null with an error line when there is no active result to choose by.
    /// </summary>
    public static T? GetActiveData<T>(this IEnumerable<T>? list)
        where T : ABTestableClassData
    {
        T? fallback = null;
        try
        {
            foreach (var entry in list ?? throw new ArgumentNullException(nameof(list)))
            {
                if (entry is null)
                {
                    throw new InvalidOperationException("the list holds an empty entry");
                }
                if (entry.targetABTest == ABTestType.Control)
                {
                    fallback = entry;
                }
                var active = Utils.ABTestManager.GetActiveTest() ?? throw new InvalidOperationException("there is no active A/B test result");
                if (entry.targetABTest == active.abType)
                {
                    return entry;
                }
            }
            return fallback;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentNullException)
        {
            Log.Error("GetActiveData() should only be called from a class that is inhereted from ABTestableClassData:\n" + e.Message);
            return null;
        }
    }
}
