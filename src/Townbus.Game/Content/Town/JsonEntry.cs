/*
 * Reads typed fields from one JSON object and reports missing or unfit values as a
 * TownDataException naming the file, the entry and the problem. The static Items walks a list
 * under the root and yields labelled entries; the instance one does the same for a list inside an
 * entry. The readers fetch through Get, asking Has first where a fallback is allowed, and check a
 * value's kind before converting it. Entries only wrap a JsonElement, so the JsonDocument behind
 * them must not be disposed while they are in use.
 */
using System.Numerics;
using System.Text.Json;

namespace Townbus.Game.Content.Town;

/// <summary>One object of the town's data file, with the label its errors carry (such as <c>stops[3] "Market"</c>).</summary>
internal readonly struct JsonEntry
{
    readonly JsonElement element;
    readonly string fileName;

    public JsonEntry(JsonElement element, string fileName, string label)
    {
        this.element = element;
        this.fileName = fileName;
        Label = label;
        // Comes last because Fail reads the file name and label. Once it passes, the readers can
        // look up properties without checking the kind again.
        if (element.ValueKind != JsonValueKind.Object) throw Fail("is not an object");
    }

    public string Label { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler sees the path end there.
    /// </summary>
    public TownDataException Fail(string problem) => new($"{fileName}: {Label}: {problem}.");

    /// <summary>
    /// An explicit null counts as absent, as it does in Get, so it takes the fallback too.
    /// </summary>
    public bool Has(string field) => element.TryGetProperty(field, out JsonElement v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement Get(string field)
    {
        if (!element.TryGetProperty(field, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            throw Fail($"missing field \"{field}\"");
        return value;
    }

    public string String(string field)
    {
        JsonElement v = Get(field);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Fail($"field \"{field}\" must be a non-empty text");
        return v.GetString()!;
    }

    public float Number(string field)
    {
        JsonElement v = Get(field);
        // The kind comes first because GetSingle throws its own exception on anything but a
        // number. The finite check catches numbers too large for a float, such as 1e50.
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
            throw Fail($"field \"{field}\" must be a number");
        return v.GetSingle();
    }

    public float Number(string field, float fallback) => Has(field) ? Number(field) : fallback;

    public int Integer(string field, int? fallback = null)
    {
        // Without a fallback the field is required. A fallback only covers absence: a value that
        // is present but wrong, such as 2.5, still fails.
        if (fallback is int f && !Has(field)) return f;
        JsonElement v = Get(field);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value))
            throw Fail($"field \"{field}\" must be a whole number");
        return value;
    }

    public bool Boolean(string field, bool fallback)
    {
        if (!Has(field)) return fallback;
        JsonElement v = Get(field);
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail($"field \"{field}\" must be true or false");
        return v.GetBoolean();
    }

    public Vector2 Point(string field)
    {
        JsonElement v = Get(field);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
            || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw Fail($"field \"{field}\" must be a pair of numbers [x, z]");
        // The pair's second number is z, kept in the vector's Y.
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }

    public string[] Strings(string field, int count)
    {
        JsonElement v = Get(field);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            throw Fail($"field \"{field}\" must be a list of {count} names");
        return v.EnumerateArray().Select(e => e.GetString()!).ToArray();
    }

    /// <summary>A text field that must be one of the names of <typeparamref name="T"/> (camel case).</summary>
    public T Choice<T>(string field, T? fallback = null) where T : struct, Enum
    {
        if (fallback is T f && !Has(field)) return f;
        string text = String(field);
        // Matching by exact name keeps case and numbers strict: for CompassSide "north" is
        // accepted, while "North" and "1" are not.
        foreach (T value in Enum.GetValues<T>())
            if (string.Equals(CamelCase(value.ToString()), text, StringComparison.Ordinal)) return value;
        string allowed = string.Join(", ", Enum.GetValues<T>().Select(v => CamelCase(v.ToString())));
        throw Fail($"unknown {field} \"{text}\" (expected one of {allowed})");
    }

    static string CamelCase(string name) => char.ToLowerInvariant(name[0]) + name[1..];

    /// <summary>The entries of an array field, each labelled with its index and name.</summary>
    /// <summary>The entries of a list inside this entry, labelled below it (such as <c>water.slipways[0]</c>).</summary>
    public IEnumerable<JsonEntry> Items(string field) => Items(element, field, fileName, required: true, prefix: Label + ".");

    /// <summary>
    /// Runs lazily: a missing or malformed list is reported when the caller starts to enumerate,
    /// and a bad item only when it is reached. An absent optional list gives no entries.
    /// </summary>
    public static IEnumerable<JsonEntry> Items(JsonElement root, string field, string fileName, bool required = true, string prefix = "")
    {
        if (!root.TryGetProperty(field, out JsonElement array) || array.ValueKind == JsonValueKind.Null)
        {
            if (required) throw new TownDataException($"{fileName}: missing list \"{prefix}{field}\".");
            yield break;
        }
        if (array.ValueKind != JsonValueKind.Array) throw new TownDataException($"{fileName}: \"{prefix}{field}\" must be a list.");
        int index = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            // The name only helps the label, so an item without one is no error here; one that
            // isn't an object is refused by the constructor, under its index alone.
            string name = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
                ? $" \"{n.GetString()}\"" : "";
            yield return new JsonEntry(item, fileName, $"{prefix}{field}[{index}]{name}");
            index++;
        }
    }
}
