using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Parapet.Engine;

/// <summary>
/// The JSON dialect of level files: camel-case keys, comments and trailing commas allowed,
/// vectors as arrays of three numbers, colours as "#RRGGBB" strings. <see cref="LevelReader"/>
/// reads it with a walker of its own; these options write it (and read single pieces in tools).
/// </summary>
public static class LevelJson
{
    const string ReflectionReason = "The options describe the level types by reflection; the game reads levels with its own walker.";

    /// <summary>The serializer options of the dialect, for tools and tests; they are built on first use.</summary>
    public static JsonSerializerOptions Options
    {
        [RequiresUnreferencedCode(ReflectionReason)]
        [RequiresDynamicCode(ReflectionReason)]
        get => Reflected.Options;
    }

    // A class of its own, so that reading vectors and colours (which the game does) never builds the options.
    [RequiresUnreferencedCode(ReflectionReason)]
    [RequiresDynamicCode(ReflectionReason)]
    static class Reflected
    {
        internal static readonly JsonSerializerOptions Options = CreateOptions();
    }

    [RequiresUnreferencedCode(ReflectionReason)]
    [RequiresDynamicCode(ReflectionReason)]
    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.Strict,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        };
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new ColorConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Reads a vector (an array of three finite numbers) at the reader's token; anything else throws with what was expected.</summary>
    public static Vector3 ReadVector(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("expected a vector: an array of three numbers");
        }
        Span<float> values = stackalloc float[3];
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || count == 3)
            {
                throw new JsonException("expected a vector: an array of three numbers");
            }
            float v = reader.GetSingle();
            if (!float.IsFinite(v))
            {
                throw new JsonException("a vector component is not a finite number");
            }
            values[count++] = v;
        }
        if (count != 3)
        {
            throw new JsonException("expected a vector: an array of three numbers");
        }
        return new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>Reads a colour ("#RRGGBB" or "#RRGGBBAA") at the reader's token; anything else throws with what was expected.</summary>
    public static Color ReadColor(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String || !Color.TryParseHex(reader.GetString(), out var color))
        {
            throw new JsonException("expected a colour: a string \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        return color;
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadVector(ref reader);

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadColor(ref reader);

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            static int B(float c) => Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
            writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{B(value.R):X2}{B(value.G):X2}{B(value.B):X2}{B(value.A):X2}"));
        }
    }
}
