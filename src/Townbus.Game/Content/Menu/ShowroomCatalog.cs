/*
 * Turns the showroom data file into a checked list of buses, or throws InvalidDataException with a
 * message that names the source and, where it applies, the bus. Load reads the text and hands it
 * to Parse, which deserializes it and sends each entry through Check and Rating. Parse itself
 * enforces the rules that span entries: at least one bus, unique names and a free first bus. The
 * order in the file is kept.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Townbus.Game.Content.Menu;

/// <summary>
/// The showroom's line-up, read from a data file and checked when loaded: every bus has a
/// name, a title, a price of 0 or more (the first one free) and ratings from 0 to 1.
/// </summary>
public static class ShowroomCatalog
{
    public const string FileName = "showroom.json";

    /// <summary>The data file shipped beside the game.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Data", FileName);

    /// <summary>
    /// An unknown field is an error, so a misspelt "prise" is reported instead of silently ignored.
    /// Names match by case, so "Price" is refused too. Comments and trailing commas are accepted.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The shipped line-up.</summary>
    public static IReadOnlyList<ShowroomBus> LoadDefault() => Load(DefaultPath);

    public static IReadOnlyList<ShowroomBus> Load(string path)
    {
        string json;
        // A missing file or folder is an IOException as well, so it is reported in the same form
        // as a locked or forbidden one.
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    /// <summary>Reads a line-up; <paramref name="source"/> names the file in error messages.</summary>
    public static IReadOnlyList<ShowroomBus> Parse(string json, string source)
    {
        FileData? data;
        // Wrong types fail here, before Check: a price of 1.5 does not fit an int. The JSON text
        // null passes and yields null data, which the next test catches.
        try { data = JsonSerializer.Deserialize<FileData>(json, Options); }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a valid showroom file: {e.Message}", e);
        }
        if (data?.buses is not { Count: > 0 } entries) throw new InvalidDataException($"{source}: \"buses\" must list at least one bus.");

        var buses = new List<ShowroomBus>();
        // Names compare by exact characters, so two that differ in case count as different. Each
        // name also picks the bus template, which is why a repeat is refused.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            ShowroomBus bus = Check(entries[i], source, i);
            if (!names.Add(bus.Name)) throw new InvalidDataException($"{Where(source, i, bus.Name)}: the name is used twice.");
            buses.Add(bus);
        }
        // Index 0 exists here, since the list was not empty and each entry was either added or
        // threw.
        if (buses[0].Price != 0) throw new InvalidDataException($"{Where(source, 0, buses[0].Name)}: the first bus is the free one; its price must be 0.");
        return buses;
    }

    static ShowroomBus Check(Entry? entry, string source, int index)
    {
        if (entry is null) throw new InvalidDataException($"{source}: bus {index + 1} is empty.");
        // Built before the name is checked, which works because Where leaves out a blank name and
        // falls back to the position, counted from 1.
        string where = Where(source, index, entry.name);
        if (string.IsNullOrWhiteSpace(entry.name)) throw new InvalidDataException($"{where}: \"name\" is missing.");
        if (string.IsNullOrWhiteSpace(entry.title)) throw new InvalidDataException($"{where}: \"title\" is missing.");
        if (entry.price is not int price || price < 0) throw new InvalidDataException($"{where}: \"price\" must be a whole number of dollars, 0 or more.");
        return new ShowroomBus(entry.name, entry.title, price,
            Rating(entry.speed, "speed", where), Rating(entry.handling, "handling", where), Rating(entry.brakes, "brakes", where));
    }

    /// <summary>
    /// Both ends are allowed, so 0 and 1 pass while 1.2, a negative value or a missing field
    /// throws.
    /// </summary>
    static float Rating(float? value, string field, string where)
        => value is float v && v >= 0f && v <= 1f ? v : throw new InvalidDataException($"{where}: \"{field}\" must be a rating from 0 to 1.");

    static string Where(string source, int index, string? name)
        => string.IsNullOrWhiteSpace(name) ? $"{source}: bus {index + 1}" : $"{source}: bus {index + 1} (\"{name}\")";

#pragma warning disable IDE1006 // the file's own field names
    sealed class FileData
    {
        public List<Entry?>? buses { get; set; }
    }

    /// <summary>
    /// Everything is nullable so that an absent field arrives as null and can be told from a real
    /// 0; a missing price must not make a bus free.
    /// </summary>
    sealed class Entry
    {
        public string? name { get; set; }
        public string? title { get; set; }
        public int? price { get; set; }
        public float? speed { get; set; }
        public float? handling { get; set; }
        public float? brakes { get; set; }
    }
#pragma warning restore IDE1006
}
