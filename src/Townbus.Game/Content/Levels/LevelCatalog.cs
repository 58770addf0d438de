/*
 * Turns the level file into a list of LevelPlan, or throws a LevelDataException at the first
 * problem, so no partly checked list gets out. Load reads the text, Parse turns it into nullable
 * entry objects, and a LevelChecker made for each level tests one entry and builds its plan. Stops
 * are checked before the last stop and the passengers, because both are compared with the accepted
 * stops. LoadDefault keeps its result for the life of the process.
 */
using System.Globalization;
using System.Text.Json;
using Townbus.Game.Content.Town;
using Townbus.Game.Gameplay;

namespace Townbus.Game.Content.Levels;

/// <summary>
/// Reads the fifteen levels from their data file and checks each against the town and the boarding
/// rule, so a level that could not be finished is refused when it is read, not met by a player.
/// </summary>
public static class LevelCatalog
{
    public const string FileName = "levels.json";
    /// <summary>
    /// The file must hold exactly this many levels, so adding one means changing both.
    /// </summary>
    public const int LevelCount = 15;
    public const int MinFare = 50, MaxFare = 5000;
    /// <summary>
    /// The countdown reckons a minute as 59 seconds, hence 20 * 59 = 1180 for twenty minutes.
    /// CheckTime uses the same factor, and the two must stay in step.
    /// </summary>
    public const int MinLimitSeconds = 30, MaxLimitSeconds = 20 * 59;
    public const float MaxStartBackMetres = 100f, MaxDwellSeconds = 60f;
    public const int MaxPassengers = 12;

    static readonly string[] templates = StopTemplates.Names;

    /// <summary>
    /// Comments and trailing commas are allowed in the file, but field names must match in case:
    /// "Fare" is ignored as unknown, and the level then fails for a missing fare.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
    };

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Data", FileName);

    /// <summary>
    /// Filled by the first successful LoadDefault. Later calls get the same list whatever town they
    /// pass, and a failed load leaves it null, so the next call tries again.
    /// </summary>
    static IReadOnlyList<LevelPlan>? cachedDefault;

    /// <summary>The shipped levels, read once per process.</summary>
    public static IReadOnlyList<LevelPlan> LoadDefault(TownData town) => cachedDefault ??= Load(DefaultPath, town);

    /// <summary>
    /// Turns a missing, locked or forbidden file into a LevelDataException with the full path.
    /// Problems in the content are reported by Parse under the bare file name.
    /// </summary>
    public static IReadOnlyList<LevelPlan> Load(string path, TownData town)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException($"{path}: cannot be read ({e.Message}).", e);
        }
        return Parse(json, Path.GetFileName(path), town);
    }

    /// <summary>
    /// Works on text alone, so levels can be checked without a file; source is used just to label
    /// errors.
    /// </summary>
    public static IReadOnlyList<LevelPlan> Parse(string json, string source, TownData town)
    {
        FileData? data;
        try { data = JsonSerializer.Deserialize<FileData>(json, options); }
        catch (JsonException e) { throw new LevelDataException($"{source}: not a valid level file: {e.Message}", e); }
        // Also catches a file whose whole content is the JSON word null, which deserializes to no
        // object.
        if (data?.levels is not { } entries) throw new LevelDataException($"{source}: missing list \"levels\".");
        if (entries.Count != LevelCount) throw new LevelDataException($"{source}: \"levels\" must list {LevelCount} levels, not {entries.Count}.");
        var plans = new List<LevelPlan>();
        // Levels are numbered from 1. A null entry is replaced by an empty one, so it fails the
        // level-number check with a proper message instead of a null reference.
        for (int i = 0; i < entries.Count; i++)
            plans.Add(new LevelChecker(source, i + 1, town).Check(entries[i] ?? new LevelEntry()));
        return plans;
    }

    /// <summary>Checks one level's entry; every complaint names the file, the level and the field.</summary>
    sealed class LevelChecker(string source, int number, TownData town)
    {
        /// <summary>
        /// Returns the exception and leaves the throw to the caller, so it can stand on the right
        /// of ?? and the compiler knows the code after it is not reached.
        /// </summary>
        LevelDataException Fail(string field, string problem) => new($"{source}: level {number}: {field}: {problem}.");

        public LevelPlan Check(LevelEntry e)
        {
            // A missing number is null, which also differs from the expected one, so it is refused
            // here as "nothing".
            if (e.level != number) throw Fail("level", $"the levels must be listed in order; expected {number}, found {e.level?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}");
            LevelStart start = CheckStart(e.start);
            List<LevelStop> stops = CheckStops(e.stops);
            string last = CheckLastStop(e.lastStop, stops);
            int fare = e.fare ?? throw Fail("fare", "missing");
            if (fare is < MinFare or > MaxFare) throw Fail("fare", $"{fare} is outside {MinFare} to {MaxFare}");
            (int minutes, int seconds) = CheckTime(e.time);
            List<LevelPassenger> passengers = CheckPassengers(e.passengers, stops);
            return new LevelPlan(number, start, stops, last, fare, minutes, seconds, passengers);
        }

        LevelStart CheckStart(StartEntry? s)
        {
            if (s is null) throw Fail("start", "missing");
            string stop = KnownStop(s.stop, "start.stop");
            // The distance back is optional and counts as 0 when left out.
            float back = s.back ?? 0f;
            // Written as a negated range so that NaN, which fails both comparisons, is refused as
            // well. Both 0 and 100 are accepted.
            if (!(back >= 0f && back <= MaxStartBackMetres)) throw Fail("start.back", $"{back} m is outside 0 to {MaxStartBackMetres} m");
            return new LevelStart(stop, back);
        }

        /// <summary>
        /// Returns the name once the town is known to have that stop; otherwise the message lists
        /// the valid names to help whoever edits the file.
        /// </summary>
        string KnownStop(string? name, string field)
        {
            if (string.IsNullOrEmpty(name)) throw Fail(field, "missing");
            if (town.Stop(name) is null) throw Fail(field, $"the town has no stop named \"{name}\" (known: {string.Join(", ", town.Stops.Select(t => t.Name))})");
            return name;
        }

        List<LevelStop> CheckStops(List<StopEntry?>? entries)
        {
            if (entries is not { Count: > 0 }) throw Fail("stops", "a level needs at least one stop");
            // A template can be used once per level, so there cannot be more stops than templates.
            if (entries.Count > templates.Length) throw Fail("stops", $"{entries.Count} stops, but there are only {templates.Length} station templates");
            var stops = new List<LevelStop>();
            for (int k = 0; k < entries.Count; k++)
            {
                StopEntry s = entries[k] ?? throw Fail($"stops[{k}]", "missing");
                string field = $"stops[{k}]";
                if (string.IsNullOrEmpty(s.template)) throw Fail(field + ".template", "missing");
                if (!templates.Contains(s.template)) throw Fail(field + ".template", $"\"{s.template}\" is not a station template (known: {string.Join(", ", templates)})");
                // Compares with the stops accepted so far, so the second of two equal entries gets
                // the blame. The check on the town stop below works the same way.
                if (stops.Any(t => t.Template == s.template)) throw Fail(field + ".template", $"\"{s.template}\" is used twice; each station of a level needs its own name");
                string at = KnownStop(s.at, field + ".at");
                if (stops.Any(t => t.At == at)) throw Fail(field + ".at", $"\"{at}\" is served twice");
                float dwell = s.dwell ?? throw Fail(field + ".dwell", "missing dwell time");
                // Zero is refused, since a stop needs some dwell time, and exactly 60 is accepted.
                if (!(dwell > 0f && dwell <= MaxDwellSeconds)) throw Fail(field + ".dwell", $"{dwell} s is outside 0 to {MaxDwellSeconds} s");
                stops.Add(new LevelStop(s.template, at, dwell));
            }
            return stops;
        }

        string CheckLastStop(string? last, List<LevelStop> stops)
        {
            if (string.IsNullOrEmpty(last)) throw Fail("lastStop", "missing");
            // The name is matched against StationName, not against the town stop in "at". With
            // three stops, naming the second gives index 1, which is not 2, and the message says
            // stop 2 of 3.
            int at = stops.FindIndex(s => s.StationName == last);
            if (at < 0) throw Fail("lastStop", $"\"{last}\" names none of the level's stations ({string.Join(", ", stops.Select(s => s.StationName))})");
            // The level ends at the station of that name; one in the middle would end it early.
            if (at != stops.Count - 1) throw Fail("lastStop", $"\"{last}\" is stop {at + 1} of {stops.Count}; the level's last stop must be its last station");
            return last;
        }

        (int Minutes, int Seconds) CheckTime(string? time)
        {
            // Takes minutes and seconds as plain digits: NumberStyles.None refuses signs and
            // spaces, so neither part can be negative. Seconds stop at 59, so "0:60" is refused.
            if (string.IsNullOrEmpty(time)) throw Fail("time", "missing time limit");
            string[] parts = time.Split(':');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int minutes)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int seconds)
                || seconds > 59)
                throw Fail("time", $"\"{time}\" is not minutes and seconds like \"3:30\"");
            // "3:30" gives 30 + 59 * 3 = 207. "0:30" is the shortest limit accepted, and "20:00",
            // at 1180, the longest.
            int countdown = seconds + 59 * minutes;
            if (countdown is < MinLimitSeconds or > MaxLimitSeconds) throw Fail("time", $"\"{time}\" is outside the limits the countdown allows ({MinLimitSeconds} s to 20 minutes)");
            return (minutes, seconds);
        }

        /// <summary>
        /// Passengers get their stations from BoardingRule where it has an answer for this level
        /// and position, counted from 0, and from the file otherwise. Moving a passenger in the
        /// list can therefore change its stations.
        /// </summary>
        List<LevelPassenger> CheckPassengers(List<PassengerEntry?>? entries, List<LevelStop> stops)
        {
            if (entries is not { Count: > 0 }) throw Fail("passengers", "a level needs at least one passenger");
            if (entries.Count > MaxPassengers) throw Fail("passengers", $"{entries.Count} passengers, more than the {MaxPassengers} a level may carry");
            var riders = new List<LevelPassenger>();
            for (int k = 0; k < entries.Count; k++)
            {
                PassengerEntry p = entries[k] ?? throw Fail($"passengers[{k}]", "missing");
                string field = $"passengers[{k}]";
                bool female = p.look switch
                {
                    "woman" => true,
                    "man" => false,
                    _ => throw Fail(field + ".look", $"\"{p.look}\" is neither \"man\" nor \"woman\""),
                };
                (string Pick, string Drop)? rule = BoardingRule.For(number - 1, k);
                // Naming stations that the rule already sets is an error, so the file cannot seem
                // to say something that has no effect.
                if (rule is not null && (p.pick is not null || p.drop is not null))
                    throw Fail(field, "this level gives the passenger its stations by rule; leave out \"pick\" and \"drop\"");
                string pick = rule?.Pick ?? p.pick ?? throw Fail(field + ".pick", "missing");
                string drop = rule?.Drop ?? p.drop ?? throw Fail(field + ".drop", "missing");
                // Rule-given stations are checked too, so a change to the rule or to a level's
                // stops can make the level fail to load.
                CheckRide(field, pick, drop, stops);
                // Stations that came from the rule are stored as null, which leaves the rule as
                // their one source; code using the plan must ask it for them.
                riders.Add(new LevelPassenger(female, rule is null ? pick : null, rule is null ? drop : null));
            }
            return riders;
        }

        /// <summary>A passenger must be picked up at a station the level serves, and set down at a later one.</summary>
        void CheckRide(string field, string pick, string drop, List<LevelStop> stops)
        {
            // Positions in the stop list stand for the order of service. Boarding at index 1 and
            // alighting at index 1 or 0 is refused, alighting at 2 is fine. The tests for -1 come
            // first, so the comparison works on real positions.
            int from = stops.FindIndex(s => s.StationName == pick);
            int to = stops.FindIndex(s => s.StationName == drop);
            if (from < 0) throw Fail(field, $"boards at \"{pick}\", which the level does not serve");
            if (to < 0) throw Fail(field, $"alights at \"{drop}\", which the level does not serve");
            if (to <= from) throw Fail(field, $"alights at \"{drop}\" before or where it boards at \"{pick}\"");
        }
    }

#pragma warning disable IDE1006 // the file's own field names
    sealed class FileData { public List<LevelEntry?>? levels { get; set; } }

    /// <summary>
    /// Properties are nullable so that a field left out can be told from a real 0, and their
    /// lower-case names must equal the file's field names.
    /// </summary>
    sealed class LevelEntry
    {
        public int? level { get; set; }
        public StartEntry? start { get; set; }
        public List<StopEntry?>? stops { get; set; }
        public string? lastStop { get; set; }
        public int? fare { get; set; }
        public string? time { get; set; }
        public List<PassengerEntry?>? passengers { get; set; }
    }

    sealed class StartEntry { public string? stop { get; set; } public float? back { get; set; } }
    sealed class StopEntry { public string? template { get; set; } public string? at { get; set; } public float? dwell { get; set; } }
    /// <summary>
    /// The pick and drop fields stay null for passengers whose stations the rule gives.
    /// </summary>
    sealed class PassengerEntry { public string? look { get; set; } public string? pick { get; set; } public string? drop { get; set; } }
#pragma warning restore IDE1006
}
