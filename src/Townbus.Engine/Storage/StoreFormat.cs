using System.Text;
using System.Text.Json;

namespace Townbus.Engine.Storage;

/// <summary>
/// The store's file: one JSON object whose members are whole numbers in the 32-bit range.
/// Reading accepts exactly what writing produces (give or take whitespace and escapes), so a file
/// that was damaged or tampered with is recognised instead of half-loaded.
/// </summary>
internal static class StoreFormat
{
    /// <summary>A larger file is refused unread; the game's dozen keys take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    const int MaxKeyCharsShown = 40;

    static ReadOnlySpan<byte> FractionMarks => ".eE"u8;

    public static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (string key in values.Keys.Order(StringComparer.Ordinal))
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public static StoreReadResult Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
        try
        {
            return ParseObject(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return StoreReadResult.Unusable($"it is not valid JSON: {e.Message}");
        }
    }

    static StoreReadResult ParseObject(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read()) return StoreReadResult.Unusable("it holds no JSON value");
        if (reader.TokenType != JsonTokenType.StartObject) return StoreReadResult.Unusable("its top level is not a JSON object");

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            if (ReadValue(ref reader, key, out int value) is string problem) return StoreReadResult.Unusable(problem);
            if (!values.TryAdd(key, value)) return StoreReadResult.Unusable($"the key {Show(key)} appears more than once");
        }
        // Reading on past the object makes the reader reject anything but whitespace after it.
        while (reader.Read()) { }
        return StoreReadResult.Loaded(values);
    }

    static string? ReadValue(ref Utf8JsonReader reader, string key, out int value)
    {
        value = 0;
        if (reader.TokenType != JsonTokenType.Number)
            return $"the value of {Show(key)} is {Describe(reader.TokenType)}, not a whole number";
        if (reader.ValueSpan.IndexOfAny(FractionMarks) >= 0)
            return $"the value of {Show(key)} is not a whole number";
        if (!reader.TryGetInt32(out value))
            return $"the value of {Show(key)} is outside the 32-bit integer range";
        return null;
    }

    static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "text",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        _ => token.ToString(),
    };

    /// <summary>A key as it may appear in a log line: quoted, escaped and cut short, whatever the file held.</summary>
    static string Show(string key)
    {
        string cut = key.Length > MaxKeyCharsShown ? key[..MaxKeyCharsShown] + "…" : key;
        return "\"" + JsonEncodedText.Encode(cut).ToString() + "\"";
    }
}
