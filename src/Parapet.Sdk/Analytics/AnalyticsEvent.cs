namespace Parapet.Sdk.Analytics;

/// <summary>A progression's state.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>One recorded event: its UTC time, its kind ("design", "progression", "ad", "ad_revenue") and its fields in order.</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Kind, IReadOnlyList<KeyValuePair<string, object>> Fields)
{
    public object? this[string field]
    {
        get
        {
            foreach (var (k, v) in Fields)
            {
                if (k == field)
                {
                    return v;
                }
            }
            return null;
        }
    }
}
