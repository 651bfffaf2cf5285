using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The level's movement and view tuning, declared once: each value with its default and the rule
/// it must keep. Level files give these under "settings" (camel-case names), the validator checks
/// them by their rules, and the level's <see cref="GameSettings"/> holds the resolved record.
/// A new value is one more property here with its rule.
/// </summary>
public record LevelTuning
{
    [TuningRule(TuningRules.AboveZero)]
    public float PlayerBaseSpeed { get; init; } = 5f;

    [TuningRule(TuningRules.AboveZero)]
    public float MaxExtraSpeed { get; init; } = 15f;

    [TuningRule(TuningRules.ZeroOrBelow)]
    public float MaxExtraGravity { get; init; } = -20f;

    [TuningRule(TuningRules.ZeroOrAbove)]
    public float ExtraSpeedFadeTime { get; init; } = 2f;

    [TuningRule(TuningRules.AboveZero)]
    public float PlayerBaseAcceleration { get; init; } = 5f;

    [TuningRule(TuningRules.AboveZero)]
    public float Sensitivity { get; init; } = 5f;

    [TuningRule(TuningRules.AboveZero)]
    public float CameraSmoothness { get; init; } = 5f;

    [TuningRule(TuningRules.ZeroOrBelow)]
    public float Gravity { get; init; } = -10f;

    [TuningRule(TuningRules.ViewLimit)]
    public float CameraHorizontalLimit { get; init; } = 80f;

    [TuningRule(TuningRules.ViewLimit)]
    public float CameraVerticalLimit { get; init; } = 50f;

    public static readonly LevelTuning Defaults = new();

    /// <summary>Every value, in declaration order: its name in level files, its rule and how to read and set it.</summary>
    public static IReadOnlyList<TuningValue> Values { get; } = Describe();

    /// <summary>
    /// The values to play with: the authored ones that keep their rules, the default for the
    /// rest (the validator has warned about those).
    /// </summary>
    public static LevelTuning Resolve(LevelTuning? authored)
    {
        var resolved = new LevelTuning();
        if (authored is null)
        {
            return resolved;
        }
        foreach (var value in Values)
        {
            float v = value.Read(authored);
            if (value.IsUsable(v, out _))
            {
                value.Write(resolved, v);
            }
        }
        return resolved;
    }

    static TuningValue[] Describe()
    {
        // Reflection lists a class's properties in the order they are declared (a native build has
        // no metadata tokens to sort by).
        var properties = typeof(LevelTuning).GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        var values = new List<TuningValue>();
        foreach (var property in properties)
        {
            if (property.GetCustomAttribute<TuningRuleAttribute>() is { } rule)
            {
                values.Add(new TuningValue(JsonNamingPolicy.CamelCase.ConvertName(property.Name), rule.Rule, property));
            }
        }
        return [.. values];
    }
}

/// <summary>The "settings" object of a level file: the tuning, and any key no value has (warned about).</summary>
public sealed record LevelSettingsData : LevelTuning
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; init; }
}

/// <summary>The rules a tuning value can be held to.</summary>
public enum TuningRules
{
    AboveZero,
    ZeroOrAbove,

    /// <summary>Gravities: down is negative.</summary>
    ZeroOrBelow,

    /// <summary>View limits in degrees, 0 to 179.</summary>
    ViewLimit,
}

[AttributeUsage(AttributeTargets.Property)]
public sealed class TuningRuleAttribute(TuningRules rule) : Attribute
{
    public TuningRules Rule { get; } = rule;
}

/// <summary>One tuning value: its name in level files and messages, its rule, and its property.</summary>
/// <remarks>
/// The property's accessors are called through delegates bound once: reading and writing through
/// the property's reflection object would have the runtime compile a call stub for each accessor
/// while the first level builds.
/// </remarks>
public sealed class TuningValue(string name, TuningRules rule, PropertyInfo property)
{
    readonly Func<LevelTuning, float> read = property.GetMethod!.CreateDelegate<Func<LevelTuning, float>>();

    // The accessor is init-only, which only binds the record being made.
    readonly Action<LevelTuning, float> write = property.SetMethod!.CreateDelegate<Action<LevelTuning, float>>();

    public string Name { get; } = name;

    public TuningRules Rule { get; } = rule;

    public float Read(LevelTuning tuning) => read(tuning);

    /// <summary>Sets the value on a record that is still being made (the property is init-only).</summary>
    internal void Write(LevelTuning tuning, float value) => write(tuning, value);

    /// <summary>Whether <paramref name="value"/> may be used; when it may not, <paramref name="why"/> says which rule it breaks.</summary>
    public bool IsUsable(float value, out string why)
    {
        if (!float.IsFinite(value))
        {
            why = "is not a finite number";
            return false;
        }
        (bool usable, why) = Rule switch
        {
            TuningRules.AboveZero => (value > 0f, "must be above 0"),
            TuningRules.ZeroOrAbove => (value >= 0f, "must be 0 or above"),
            TuningRules.ZeroOrBelow => (value <= 0f, "must be 0 or below (down is negative)"),
            _ => (value is >= 0f and <= 179f, "must lie from 0 to 179 degrees"),
        };
        if (usable)
        {
            why = "";
        }
        return usable;
    }
}
