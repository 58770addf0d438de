/*
 * Turns the text of a town file into a checked TownData, stopping at the first broken rule. Parse
 * opens the JSON and hands its root to a fresh reader, whose Read calls one method per section.
 * Their order matters: the road profile, the streets and the blocks are kept in fields, and later
 * sections look them up, so junctions, blocks and stops need the streets, and fuel stations need
 * the blocks. Much is worked out from the street grid instead of being read, such as the
 * crossings, the far sides of blocks and the street a stop belongs to.
 */
using System.Numerics;
using System.Text.Json;
using Townbus.Game.Scenery;

namespace Townbus.Game.Content.Town;

/// <summary>
/// Reads the town's data file and checks it before anything is built: every error names the file
/// and the entry (such as <c>town.json: stops[4] "Harbour": is on no street</c>).
/// </summary>
internal sealed class TownDataReader
{
    /// <summary>Length of a bus bay along the kerb; two stops closer than this would overlap.</summary>
    public const float BayLengthMetres = 16f;
    /// <summary>
    /// How far a stop's heading may stray from its street's direction; exactly 10 degrees still
    /// passes.
    /// </summary>
    const float headingToleranceDegrees = 10f;
    /// <summary>
    /// Serves both as the shortest street and as the least ground left between the pavements of two
    /// parallel streets.
    /// </summary>
    const float minimumBlockMetres = 40f;
    // Past this the crossings and stop lines of a junction's arms would stand too far from it to read as its own.
    const float maxCornerRadiusMetres = 12f;

    readonly string fileName;
    /// <summary>
    /// Set by Read before any other section is read, because the street, block, stop and water
    /// checks all use its widths.
    /// </summary>
    RoadProfile road = null!;
    readonly List<TownStreet> streets = new();
    readonly List<TownBlock> blocks = new();

    TownDataReader(string fileName) => this.fileName = fileName;

    /// <summary>
    /// Takes the text itself; the file name is used only to label errors.
    /// </summary>
    public static TownData Parse(string json, string fileName)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added to match what an editor shows.
            throw new TownDataException($"{fileName}: is not valid JSON (line {e.LineNumber + 1}: {e.Message}).", e);
        }
        // The elements are readable only until the document is disposed, so Read has to finish and
        // return plain data inside this block.
        using (document)
        {
            // A bare array or string is valid JSON too, but it has no sections to look up.
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new TownDataException($"{fileName}: the town must be a JSON object.");
            return new TownDataReader(fileName).Read(document.RootElement);
        }
    }

    TownData Read(JsonElement root)
    {
        var town = new JsonEntry(root, fileName, "town");
        string name = town.String("name");
        road = ReadRoad(new JsonEntry(town.Get("road"), fileName, "road"));
        ReadStreets(root);
        List<TownIntersection> intersections = ReadIntersections(root);
        ReadBlocks(root);
        List<BusStopSite> stops = ReadStops(root);
        List<FuelStationSite> fuel = ReadFuelStations(root);
        WaterArea water = ReadWater(new JsonEntry(town.Get("water"), fileName, "water"));
        return new TownData(name, road, streets, intersections, blocks, stops, fuel, water);
    }

    RoadProfile ReadRoad(JsonEntry e)
    {
        var profile = new RoadProfile(e.Number("width"), e.Number("pavementWidth"), e.Number("kerbHeight")) { CornerRadius = e.Number("cornerRadius", 0f) };
        if (profile.Width < 7f) throw e.Fail("a two-lane street needs a width of at least 7 m");
        if (profile.PavementWidth < 1.5f) throw e.Fail("pavements need a width of at least 1.5 m");
        if (profile.KerbHeight is <= 0f or > 0.4f) throw e.Fail("the kerb height must be above 0 and at most 0.4 m");
        // Zero is tested first because it means square corners and would otherwise fail the lower
        // limit. With pavements of 2 m, a radius of 0 or of 2 to 12 passes, and 1 fails.
        if (profile.CornerRadius != 0f && (profile.CornerRadius < profile.PavementWidth || profile.CornerRadius > maxCornerRadiusMetres))
            throw e.Fail($"the corner radius must be 0 (square corners) or from the pavement width to {maxCornerRadiusMetres} m");
        return profile;
    }

    void ReadStreets(JsonElement root)
    {
        foreach (JsonEntry e in JsonEntry.Items(root, "streets", fileName))
        {
            var street = new TownStreet(e.String("name"), e.Choice<StreetAxis>("axis"), e.Number("at"), e.Number("from"), e.Number("to"));
            // A street entered backwards gives a negative length and fails here as well, so later
            // code can rely on From being less than To.
            if (street.To - street.From < minimumBlockMetres) throw e.Fail("\"to\" must lie at least 40 m past \"from\"");
            if (streets.Any(s => s.Name == street.Name)) throw e.Fail("another street has the same name");
            // Each street takes up one Reserve on the side facing the other. If Reserve were 8 m,
            // centre lines would have to be at least 2 * 8 + 40 = 56 m apart. Streets whose
            // stretches do not overlap, or only touch end to end, may be closer or even in line.
            TownStreet? tooClose = streets.FirstOrDefault(s => s.Axis == street.Axis && MathF.Abs(s.At - street.At) < 2 * road.Reserve + minimumBlockMetres
                                                              && s.From < street.To && street.From < s.To);
            if (tooClose is not null) throw e.Fail($"runs too close to \"{tooClose.Name}\" to leave a block between them");
            streets.Add(street);
        }
        if (!streets.Any(s => s.Axis == StreetAxis.NorthSouth) || !streets.Any(s => s.Axis == StreetAxis.EastWest))
            throw new TownDataException($"{fileName}: streets: the grid needs streets in both directions.");
    }

    List<TownIntersection> ReadIntersections(JsonElement root)
    {
        // Keyed by north–south name first, so an entry finds the same junction whichever way round
        // it lists its two streets.
        var signals = new Dictionary<(string, string), SignalAxis>();
        foreach (JsonEntry e in JsonEntry.Items(root, "intersections", fileName))
        {
            string[] names = e.Strings("streets", 2);
            TownStreet a = StreetNamed(e, names[0]), b = StreetNamed(e, names[1]);
            if (a.Axis == b.Axis) throw e.Fail($"\"{a.Name}\" and \"{b.Name}\" run the same way and never cross");
            TownStreet ns = a.Axis == StreetAxis.NorthSouth ? a : b, ew = ns == a ? b : a;
            if (!Crosses(ns, ew)) throw e.Fail($"\"{ns.Name}\" and \"{ew.Name}\" do not meet");
            // An unlit entry is still checked for real, crossing streets, but then gives the same
            // result as having no entry.
            if (!e.Boolean("lights", true)) continue;
            if (!signals.TryAdd((ns.Name, ew.Name), e.Choice("firstGreen", (SignalAxis?)SignalAxis.NorthSouth)))
                throw e.Fail("this junction is listed twice");
        }
        var all = new List<TownIntersection>();
        // Every crossing in the grid becomes a junction, listed in the file or not. Sorting by
        // position makes the order run west to east, then south to north, independent of the order
        // of the streets in the file.
        foreach (TownStreet ns in streets.Where(s => s.Axis == StreetAxis.NorthSouth).OrderBy(s => s.At))
            foreach (TownStreet ew in streets.Where(s => s.Axis == StreetAxis.EastWest).OrderBy(s => s.At))
            {
                if (!Crosses(ns, ew)) continue;
                // With no entry the lookup fails, leaving the junction unlit and its first green
                // at the enum's default.
                bool lit = signals.TryGetValue((ns.Name, ew.Name), out SignalAxis first);
                all.Add(new TownIntersection($"{ns.Name} / {ew.Name}", ns, ew, lit, first));
            }
        return all;
    }

    void ReadBlocks(JsonElement root)
    {
        foreach (JsonEntry e in JsonEntry.Items(root, "blocks", fileName))
        {
            string name = e.String("name");
            BlockKind kind = e.Choice<BlockKind>("kind");
            int seed = e.Integer("seed");
            int maxFloors = e.Integer("maxFloors", 8);
            if (maxFloors is < 2 or > 20) throw e.Fail("maxFloors must be between 2 and 20");
            TownStreet west = StreetNamed(e, e.String("west")), south = StreetNamed(e, e.String("south"));
            if (west.Axis != StreetAxis.NorthSouth) throw e.Fail($"its west side \"{west.Name}\" must be a north–south street");
            if (south.Axis != StreetAxis.EastWest) throw e.Fail($"its south side \"{south.Name}\" must be an east–west street");
            // The file names only the west and south sides. The other two are the nearest parallel
            // streets beyond them that reach the block's corner; MinBy gives null when there are
            // none.
            TownStreet? east = streets.Where(s => s.Axis == StreetAxis.NorthSouth && s.At > west.At && s.Spans(south.At)).MinBy(s => s.At);
            TownStreet? north = streets.Where(s => s.Axis == StreetAxis.EastWest && s.At > south.At && s.Spans(west.At)).MinBy(s => s.At);
            if (east is null || north is null) throw e.Fail($"no street closes the block east of \"{west.Name}\" and north of \"{south.Name}\"");
            float h = road.HalfWidth;
            // Only the carriageway's half width is taken off, so the pavements belong to the
            // block. Streets at x = 0 and x = 100 with a half width of 5 give a block from 5 to
            // 95.
            var block = new TownBlock(name, kind, seed, maxFloors, west.At + h, south.At + h, east.At - h, north.At - h);
            if (blocks.Any(b => b.Name == name)) throw e.Fail("another block has the same name");
            // Exact comparison of floats works here, since the same two streets go through the
            // same sums and give identical corners.
            TownBlock? same = blocks.FirstOrDefault(b => b.MinX == block.MinX && b.MinZ == block.MinZ);
            if (same is not null) throw e.Fail($"covers the same ground as block \"{same.Name}\"");
            blocks.Add(block);
        }
    }

    List<BusStopSite> ReadStops(JsonElement root)
    {
        var stops = new List<BusStopSite>();
        foreach (JsonEntry e in JsonEntry.Items(root, "stops", fileName))
        {
            string name = e.String("name");
            Vector2 position = e.Point("position");
            float heading = e.Number("heading");
            TownStreet street = StreetOfStop(e, position, heading);
            var stop = new BusStopSite(name, position, heading, street);
            if (stops.Any(s => s.Name == name)) throw e.Fail("another stop has the same name");
            // Measured in a straight line, so stops on opposite kerbs count too. Exactly 16 m
            // apart is accepted.
            BusStopSite? clash = stops.FirstOrDefault(s => Vector2.Distance(s.Position, position) < BayLengthMetres);
            if (clash is not null)
                throw e.Fail($"overlaps stop \"{clash.Name}\" ({Vector2.Distance(clash.Position, position):0.#} m apart; bays need {BayLengthMetres:0} m)");
            stops.Add(stop);
        }
        return stops;
    }

    /// <summary>
    /// Finds the street from the position alone, then checks that the bay is clear of junctions,
    /// that the heading follows the street and that the stop is on the right-hand side.
    /// </summary>
    TownStreet StreetOfStop(JsonEntry e, Vector2 position, float heading)
    {
        TownStreet? street = streets.FirstOrDefault(s => MathF.Abs(s.Across(position)) <= road.HalfWidth && s.Spans(s.Along(position), -BayLengthMetres / 2));
        if (street is null) throw e.Fail($"at ({position.X:0.#}, {position.Y:0.#}) is on no street");
        // Half a bay is added so that the whole bay, not just its centre, stays clear of the
        // crossing street and its pavements.
        TownStreet? crossing = streets.FirstOrDefault(s => s.Axis != street.Axis && MathF.Abs(s.Across(position)) < road.Reserve + BayLengthMetres / 2
                                                           && s.Spans(s.Along(position), road.Reserve));
        if (crossing is not null) throw e.Fail($"stands in the junction of \"{street.Name}\" and \"{crossing.Name}\"");

        TravelDirection direction = TravelDirections.FromHeading(heading);
        // Wraps the difference into -180 to 180 before taking its size, so headings near north
        // work from both sides. For 355 against 0: 355 + 540 = 895, 895 % 360 = 175, 175 - 180 =
        // -5, so 5 degrees off.
        float offAxis = MathF.Abs(((heading - HeadingOf(direction)) % 360f + 540f) % 360f - 180f);
        bool alongStreet = direction.Axis() == (street.Axis == StreetAxis.NorthSouth ? SignalAxis.NorthSouth : SignalAxis.EastWest);
        if (!alongStreet || offAxis > headingToleranceDegrees) throw e.Fail($"heading {heading:0.#} does not follow \"{street.Name}\"");
        Vector3 right = direction.Right();
        float kerbSide = street.Axis == StreetAxis.NorthSouth ? right.X : right.Z;
        // The product is positive only when the stop and the bus's right are on the same side. A
        // northbound bus has its right towards +x, so across = 4 passes and -4 fails; a stop on
        // the centre line gives 0 and fails.
        if (street.Across(position) * kerbSide <= 0f) throw e.Fail($"stands in the lane against the traffic of \"{street.Name}\" (the kerb must be on the bus's right)");
        return street;
    }

    List<FuelStationSite> ReadFuelStations(JsonElement root)
    {
        var stations = new List<FuelStationSite>();
        foreach (JsonEntry e in JsonEntry.Items(root, "fuelStations", fileName))
        {
            string name = e.String("name");
            string blockName = e.String("block");
            TownBlock block = blocks.FirstOrDefault(b => b.Name == blockName) ?? throw e.Fail($"names no block \"{blockName}\"");
            if (block.Kind != BlockKind.Fuel) throw e.Fail($"block \"{blockName}\" is not a fuel block");
            if (stations.Any(s => s.Block == block)) throw e.Fail($"block \"{blockName}\" already has a fuel station");
            stations.Add(new FuelStationSite(name, block, e.Choice<CompassSide>("frontage")));
        }
        // Together with the checks above, this pairs fuel blocks and stations one to one. The
        // error names the block because there is no station entry to blame.
        TownBlock? empty = blocks.FirstOrDefault(b => b.Kind == BlockKind.Fuel && stations.All(s => s.Block != b));
        if (empty is not null) throw new TownDataException($"{fileName}: blocks: fuel block \"{empty.Name}\" has no entry in \"fuelStations\".");
        return stations;
    }

    WaterArea ReadWater(JsonEntry e)
    {
        string shape = e.String("shape");
        if (shape != "rectangle") throw e.Fail($"unknown shape \"{shape}\" (expected rectangle)");
        var slipways = new List<Slipway>();
        // The area is made before its slipways are read, as each of them is checked against its x
        // range.
        var water = new WaterArea(e.Number("minX"), e.Number("minZ"), e.Number("maxX"), e.Number("maxZ"),
                                  e.Number("surfaceHeight"), e.Number("bedHeight"), slipways);
        // Swapped minimum and maximum values give a negative size and are refused here too.
        if (water.MaxX - water.MinX < 100f || water.MaxZ - water.MinZ < 50f) throw e.Fail("the river must be at least 100 m long and 50 m wide");
        if (water.SurfaceHeight is >= 0f or < -5f) throw e.Fail("the surface must lie between 5 m and 0 m below the street");
        // Heights are negative below the street: a surface at -1.5 needs a bed at -4.5 or lower.
        if (water.BedHeight > water.SurfaceHeight - 3f) throw e.Fail("the bed must lie at least 3 m below the surface");
        // Compares z ranges only, so a street must stay clear of the river's whole band, pavements
        // included, whatever its x. Just touching the edge is allowed.
        TownStreet? flooded = streets.FirstOrDefault(s => StreetMaxZ(s) + road.Reserve > water.MinZ && StreetMinZ(s) - road.Reserve < water.MaxZ);
        if (flooded is not null) throw e.Fail($"covers street \"{flooded.Name}\"");
        foreach (JsonEntry s in e.Items("slipways"))
        {
            var slipway = new Slipway(s.Number("x"), s.Number("width"));
            if (slipway.Width is < 6f or > 30f) throw s.Fail("must be between 6 and 30 m wide");
            if (slipway.X - slipway.Width / 2 < water.MinX || slipway.X + slipway.Width / 2 > water.MaxX) throw s.Fail("lies outside the quay");
            slipways.Add(slipway);
        }
        return water;
    }

    TownStreet StreetNamed(JsonEntry e, string name)
        => streets.FirstOrDefault(s => s.Name == name) ?? throw e.Fail($"names no street \"{name}\"");

    /// <summary>
    /// Both tests are needed: each street must reach the other's centre line, or one would end
    /// short of the junction.
    /// </summary>
    static bool Crosses(TownStreet ns, TownStreet ew) => ns.Spans(ew.At) && ew.Spans(ns.At);

    /// <summary>
    /// An east–west street lies at one z, so its highest and lowest are both At; a north–south
    /// street runs from From to To.
    /// </summary>
    static float StreetMaxZ(TownStreet s) => s.Axis == StreetAxis.EastWest ? s.At : s.To;
    static float StreetMinZ(TownStreet s) => s.Axis == StreetAxis.EastWest ? s.At : s.From;

    static float HeadingOf(TravelDirection d) => d switch
    {
        TravelDirection.Northbound => 0f,
        TravelDirection.Eastbound => 90f,
        TravelDirection.Southbound => 180f,
        _ => 270f,
    };
}
