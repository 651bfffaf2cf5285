using System.Text;
using System.Text.Json;

/// <summary>Where each piece of a level file starts, so that problems with a piece can name its line.</summary>
public static class LevelLines
{
    /// <summary>The 1-based line of each element of the top-level "pieces" array; empty when the text has none.</summary>
    public static int[] OfPieces(string json)
    {
        var lines = new List<int>();
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        int line = 1;
        long counted = 0;
        bool inPieces = false;
        try
        {
            while (reader.Read())
            {
                if (!inPieces)
                {
                    if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("pieces"u8)
                        && reader.Read() && reader.TokenType == JsonTokenType.StartArray)
                    {
                        inPieces = true;
                    }
                    continue;
                }
                if (reader.TokenType == JsonTokenType.EndArray && reader.CurrentDepth == 1)
                {
                    break;
                }
                if (reader.CurrentDepth == 2 && reader.TokenType is not (JsonTokenType.EndObject or JsonTokenType.EndArray))
                {
                    for (long i = counted; i < reader.TokenStartIndex; i++)
                    {
                        if (bytes[i] == (byte)'\n')
                        {
                            line++;
                        }
                    }
                    counted = reader.TokenStartIndex;
                    lines.Add(line);
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    {
                        reader.Skip();
                    }
                }
            }
        }
        catch (JsonException)
        {
            // The reader has already reported what is wrong with the text; lines found so far still help.
        }
        return [.. lines];
    }
}
