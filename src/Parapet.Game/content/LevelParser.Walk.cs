using System.Text.Json;

// The token walk under the level's sections: stepping into objects, arrays and keys while keeping
// the path to the value for refusals, unknown keys kept for the validator, and line numbers.
internal ref partial struct LevelParser
{
    // Key characters the serializer's paths quote (['a key']) instead of writing after a dot.
    static readonly System.Buffers.SearchValues<char> PathSpecials = System.Buffers.SearchValues.Create(". '/\"[]()\t\n\r\f\b\\\u0085\u2028\u2029");

    /// <summary>At an object's value: false for null, true at its start, and a refusal for anything else.</summary>
    bool Begin<T>()
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return false;
        }
        Expect<T>(JsonTokenType.StartObject);
        return true;
    }

    bool BeginList<T>()
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return false;
        }
        Expect<T>(JsonTokenType.StartArray);
        return true;
    }

    void Expect<T>(JsonTokenType token)
    {
        if (reader.TokenType != token)
        {
            throw new JsonException($"The JSON value could not be converted to {typeof(T)}.");
        }
    }

    /// <summary>Moves to the next key of the object; false at its end.</summary>
    bool NextKey()
    {
        reader.Read();
        return reader.TokenType != JsonTokenType.EndObject;
    }

    /// <summary>When the key is <paramref name="utf8"/>, steps onto its value and into the path.</summary>
    bool Key(ReadOnlySpan<byte> utf8, string name)
    {
        if (!reader.ValueTextEquals(utf8))
        {
            return false;
        }
        Enter(name);
        return true;
    }

    void Enter(string name)
    {
        path.Add(new PathStep(name, -1));
        reader.Read();
    }

    /// <summary>Moves to the next item of the array (index <paramref name="index"/> in the path); false at its end.</summary>
    bool NextItem(int index)
    {
        path.Add(new PathStep(null, index));
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndArray)
        {
            Leave();
            return false;
        }
        return true;
    }

    void Leave() => path.RemoveAt(path.Count - 1);

    void Unknown(ref Dictionary<string, JsonElement>? unknown)
    {
        string key = reader.GetString()!;
        Enter(key);
        unknown ??= [];
        unknown[key] = JsonElement.ParseValue(ref reader);
    }

    /// <summary>The 1-based line of a byte offset, counting on from the last one asked (offsets only grow while reading).</summary>
    long LineAt(long offset)
    {
        if (offset < countedTo)
        {
            countedTo = 0;
            line = 1;
        }
        int end = (int)Math.Min(offset, text.Length);
        line += text[(int)countedTo..end].Count((byte)'\n');
        countedTo = end;
        return line;
    }

    /// <summary>The path to the value being read, as the serializer writes it: $.pieces[3]['odd key'].</summary>
    string Path()
    {
        var built = new System.Text.StringBuilder("$");
        foreach (var step in path)
        {
            if (step.Name is null)
            {
                built.Append('[').Append(step.Index).Append(']');
            }
            else if (step.Name.AsSpan().IndexOfAny(PathSpecials) >= 0)
            {
                built.Append("['").Append(step.Name).Append("']");
            }
            else
            {
                built.Append('.').Append(step.Name);
            }
        }
        return built.ToString();
    }
}
