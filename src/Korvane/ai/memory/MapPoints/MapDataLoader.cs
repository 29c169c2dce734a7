/*
 * Turns a level's map point data, given as JSON text or as ready-made records, into a checked list
 * of points plus a list of problems. Parse first reads the JSON into records, with null standing
 * for an entry it had to drop; Validate starts from records the caller already has. Both end in
 * Check, which copies what passes into new objects and is where duplicate numbers, zero normals
 * and non-finite values in records are caught. One error list is handed down through the calls, so
 * reading problems come before checking problems in the result. No state is kept between calls, so
 * numbers must be unique only within one call.
 */
using System.Text.Json;
using Korvane.Platform.Diagnostics;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// Reads a level's map points from a mission's data and checks them, so that broken data costs the AI some points or
/// cover spots but never a crash or a position that is not a number. The JSON form is either an array of points or
/// an object with a "points" array; a point has "pointDataNo", "posX", "posY", "posZ" and an optional
/// "possibleCovers" array; a cover spot has "coverPosX/Y/Z", "coverNormalX/Y/Z" and "coverUniqueNo", and optionally
/// "coverHeight" (1 when absent), "isEdge" and "isLeftEdge". Every problem is logged as an error and listed in the
/// result; what is broken is left out, what is missing and has a default gets it.
/// </summary>
public static class MapDataLoader
{
    /// <summary>
    /// These names serve only the unknown-field report; the reading code repeats them as literals.
    /// A field added to the reader but not here would be read and still reported as unknown.
    /// Matching is case-sensitive: "PosX" is reported as unknown, and then "posX" as missing.
    /// </summary>
    private static readonly string[] PointFields = ["pointDataNo", "posX", "posY", "posZ", "possibleCovers"];

    private static readonly string[] CoverFields =
    [
        "isEdge", "isLeftEdge", "coverPosX", "coverPosY", "coverPosZ", "coverNormalX", "coverNormalY", "coverNormalZ",
        "coverHeight", "coverUniqueNo",
    ];

    /// <summary>Reads and checks the map points in <paramref name="json"/>; <paramref name="source"/> names it in messages.</summary>
    public static MapDataLoadResult Parse(string? json, string source)
    {
        var errors = new List<string>();
        var records = new List<PointData?>();
        // Empty text is a reported problem, whereas "[]" is valid data with no points and gives no
        // error.
        if (string.IsNullOrWhiteSpace(json))
        {
            Report(errors, source, "the map data is empty; the level has no map points.");
            return new MapDataLoadResult(new List<PointData>(), errors);
        }

        try
        {
            // The document is disposed when the try block ends, and its elements can't be read
            // after that. ReadRoot must therefore copy plain values into the records and keep no
            // JsonElement. Trailing commas are accepted; JSON comments are not and end in the
            // catch below.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true });
            ReadRoot(document.RootElement, records, errors, source);
        }
        catch (JsonException e)
        {
            Report(errors, source, $"the map data is not valid JSON ({e.Message}); the level has no map points.");
            return new MapDataLoadResult(new List<PointData>(), errors);
        }

        return Check(records, errors, source, reportMissing: false);
    }

    /// <summary>Checks map points given as records; the records themselves are not changed.</summary>
    public static MapDataLoadResult Validate(IReadOnlyList<PointData?>? records, string source)
    {
        var errors = new List<string>();
        if (records is null)
        {
            Report(errors, source, "no map point list was given; the level has no map points.");
            return new MapDataLoadResult(new List<PointData>(), errors);
        }

        return Check(records, errors, source, reportMissing: true);
    }

    private static void ReadRoot(JsonElement root, List<PointData?> records, List<string> errors, string source)
    {
        JsonElement list = root;
        if (root.ValueKind == JsonValueKind.Object)
        {
            // On success this replaces the root object with its "points" value, so both accepted
            // forms meet at the array check below. Other properties of the root object are passed
            // over without a report.
            if (!root.TryGetProperty("points", out list))
            {
                Report(errors, source, "the map data has no \"points\" array; the level has no map points.");
                return;
            }
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            Report(errors, source, "the map points are not an array; the level has no map points.");
            return;
        }

        int index = 0;
        foreach (var element in list.EnumerateArray())
        {
            records.Add(ReadPoint(element, index, errors, source));
            // The index advances for dropped entries too, so a message names the entry's place in
            // the JSON array, counted from 0.
            index++;
        }
    }

    private static PointData? ReadPoint(JsonElement element, int index, List<string> errors, string source)
    {
        string where = $"point entry {index}";
        if (element.ValueKind != JsonValueKind.Object)
        {
            Report(errors, source, $"{where} is not an object; left out.");
            return null;
        }

        ReportUnknownFields(element, PointFields, where, errors, source);
        // The single | is deliberate: it evaluates every operand, where || would stop at the first
        // failure. An entry lacking both "posX" and "posZ" thus yields two field messages and the
        // "left out" line in one run. It also ensures that every out variable is assigned.
        if (!TryReadInt(element, "pointDataNo", where, errors, source, out int number)
            | !TryReadFloat(element, "posX", where, errors, source, out float x)
            | !TryReadFloat(element, "posY", where, errors, source, out float y)
            | !TryReadFloat(element, "posZ", where, errors, source, out float z))
        {
            Report(errors, source, $"{where} is left out.");
            return null;
        }

        // Cover spots are added to this point without a null check, so the constructor must leave
        // a list in possibleCovers even though null is passed as its last argument.
        var point = new PointData(number, new Vec3(x, y, z), null);
        if (!element.TryGetProperty("possibleCovers", out var covers) || covers.ValueKind == JsonValueKind.Null)
            return point;

        if (covers.ValueKind != JsonValueKind.Array)
        {
            // Broken cover data costs only the cover; the point itself is still returned and can
            // be walked to.
            Report(errors, source, $"point {number}: \"possibleCovers\" is not an array; the point has no cover.");
            return point;
        }

        int coverIndex = 0;
        foreach (var coverElement in covers.EnumerateArray())
        {
            var cover = ReadCover(coverElement, $"point {number}, cover entry {coverIndex}", errors, source);
            if (cover is not null) point.possibleCovers!.Add(cover);
            coverIndex++;
        }

        return point;
    }

    private static PointCoverData? ReadCover(JsonElement element, string where, List<string> errors, string source)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Report(errors, source, $"{where} is not an object; left out.");
            return null;
        }

        ReportUnknownFields(element, CoverFields, where, errors, source);
        // As in ReadPoint, | reads all seven required fields so that each bad one is reported.
        // "coverUniqueNo" has no default because Check uses it to tell spots apart.
        if (!TryReadFloat(element, "coverPosX", where, errors, source, out float px)
            | !TryReadFloat(element, "coverPosY", where, errors, source, out float py)
            | !TryReadFloat(element, "coverPosZ", where, errors, source, out float pz)
            | !TryReadFloat(element, "coverNormalX", where, errors, source, out float nx)
            | !TryReadFloat(element, "coverNormalY", where, errors, source, out float ny)
            | !TryReadFloat(element, "coverNormalZ", where, errors, source, out float nz)
            | !TryReadInt(element, "coverUniqueNo", where, errors, source, out int unique))
        {
            Report(errors, source, $"{where} is left out.");
            return null;
        }

        float height = 1f;
        // The presence test comes first because TryReadFloat would report an absent field as
        // missing, and this one is optional.
        if (element.TryGetProperty("coverHeight", out _)
            && !TryReadFloat(element, "coverHeight", where, errors, source, out height))
        {
            Report(errors, source, $"{where}: the cover height is taken as 1.");
            // TryReadFloat has set height to 0 on failure, so the default must be put back. With
            // "coverHeight": "tall", omitting this would leave 0, the value of a wall that only
            // hides a crouching body.
            height = 1f;
        }

        // The normal comes before the position here. Both are Vec3, so swapping them would still
        // compile.
        return new PointCoverData(new Vec3(nx, ny, nz), new Vec3(px, py, pz), height)
        {
            coverUniqueNo = unique,
            isEdge = ReadBool(element, "isEdge", where, errors, source),
            isLeftEdge = ReadBool(element, "isLeftEdge", where, errors, source),
        };
    }

    // reportMissing is false for records read from JSON: the reader has already said why it dropped an entry.
    private static MapDataLoadResult Check(IReadOnlyList<PointData?> records, List<string> errors, string source,
        bool reportMissing)
    {
        var points = new List<PointData>(records.Count);
        var numbers = new HashSet<int>();
        // This set is shared by all points of the call, since cover numbers must be unique across
        // the level and not just within one point.
        var coverNumbers = new HashSet<int>();
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record is null)
            {
                if (reportMissing) Report(errors, source, $"point entry {i} is missing; left out.");
                continue;
            }

            if (!IsFinite(record.Position))
            {
                Report(errors, source, $"point {record.pointDataNo} has a position that is not finite; left out.");
                continue;
            }

            // A number is claimed only after the position has passed. If two points are numbered 7
            // and the first has a NaN coordinate, the first is dropped and the second is kept. A
            // point rejected here has its covers skipped, so their numbers stay free for later
            // points.
            if (!numbers.Add(record.pointDataNo))
            {
                Report(errors, source, $"point number {record.pointDataNo} is used twice; the later point is left out.");
                continue;
            }

            // A new point is filled instead of the record, which keeps Validate's promise not to
            // change its input when covers are left out or corrected.
            var point = new PointData(record.pointDataNo, record.Position, record.pointGoTempNonSerialized);
            var covers = record.possibleCovers;
            if (covers is not null)
            {
                for (int c = 0; c < covers.Count; c++)
                {
                    var cover = CheckCover(covers[c], record.pointDataNo, c, coverNumbers, errors, source);
                    if (cover is not null) point.possibleCovers!.Add(cover);
                }
            }

            points.Add(point);
        }

        return new MapDataLoadResult(points, errors);
    }

    private static PointCoverData? CheckCover(PointCoverData? cover, int pointNo, int index, HashSet<int> coverNumbers,
        List<string> errors, string source)
    {
        string where = $"point {pointNo}, cover entry {index}";
        if (cover is null)
        {
            Report(errors, source, $"{where} is missing; left out.");
            return null;
        }

        // This must come before the zero-normal test: comparisons with NaN are false, so a NaN
        // normal would pass that test.
        if (!IsFinite(cover.CoverPosition) || !IsFinite(cover.CoverNormal))
        {
            Report(errors, source, $"{where} has a position or normal that is not finite; left out.");
            return null;
        }

        // Every cover rating measures angles against the normal; a zero normal has no direction to measure.
        if (cover.CoverNormal.LengthSquared() < 1e-12f)
        {
            // The limit applies to the squared length, so it rejects normals shorter than about
            // 0.000001. Unit length isn't required here: (0, 0, 2) passes.
            Report(errors, source, $"{where} has a zero normal; left out.");
            return null;
        }

        // Agents hold map points by these numbers, so two spots sharing one would release each other's holds.
        if (!coverNumbers.Add(cover.coverUniqueNo))
        {
            Report(errors, source, $"{where}: cover number {cover.coverUniqueNo} is used twice in the level; the later spot is left out.");
            return null;
        }

        // A field added to PointCoverData must be carried by its copy constructor or set here, or
        // it is lost on the way to the result.
        var copy = new PointCoverData(cover)
        {
            isEdge = cover.isEdge,
            isLeftEdge = cover.isLeftEdge,
            coverUniqueNo = cover.coverUniqueNo,
        };
        // Heights read from JSON are already finite, so this concerns records given to Validate.
        // The correction goes into the copy, and the spot is kept.
        if (!float.IsFinite(copy.coverHeight))
        {
            Report(errors, source, $"{where}: the cover height is not finite; taken as 1.");
            copy.coverHeight = 1f;
        }

        return copy;
    }

    private static bool TryReadFloat(JsonElement element, string name, string where, List<string> errors, string source,
        out float value)
    {
        value = 0f;
        if (!element.TryGetProperty(name, out var field))
        {
            Report(errors, source, $"{where}: \"{name}\" is missing.");
            return false;
        }

        // The kind is tested first because TryGetDouble throws on an element that isn't a number.
        // The last test catches values that fit a double but not a float: 1e39 is finite as a
        // double, yet becomes infinity when cast.
        if (field.ValueKind != JsonValueKind.Number || !field.TryGetDouble(out double number)
            || !double.IsFinite(number) || !float.IsFinite((float)number))
        {
            Report(errors, source, $"{where}: \"{name}\" is not a finite number.");
            return false;
        }

        value = (float)number;
        return true;
    }

    private static bool TryReadInt(JsonElement element, string name, string where, List<string> errors, string source,
        out int value)
    {
        value = 0;
        if (!element.TryGetProperty(name, out var field))
        {
            Report(errors, source, $"{where}: \"{name}\" is missing.");
            return false;
        }

        // Both 7.5 and 3000000000 fail here, the second because it exceeds the int range, and both
        // give the same message.
        if (field.ValueKind != JsonValueKind.Number || !field.TryGetInt32(out value))
        {
            Report(errors, source, $"{where}: \"{name}\" is not a whole number.");
            return false;
        }

        return true;
    }

    private static bool ReadBool(JsonElement element, string name, string where, List<string> errors, string source)
    {
        // An absent flag is normal and gives false silently. Anything present other than true or
        // false, including null, 1 or "true", is reported and also read as false.
        if (!element.TryGetProperty(name, out var field)) return false;
        if (field.ValueKind == JsonValueKind.True) return true;
        if (field.ValueKind == JsonValueKind.False) return false;
        Report(errors, source, $"{where}: \"{name}\" is not true or false; taken as false.");
        return false;
    }

    private static void ReportUnknownFields(JsonElement element, string[] known, string where, List<string> errors,
        string source)
    {
        // An unknown field never causes its entry to be dropped. For a misspelt optional field,
        // such as "isEgde", this report is the only sign, because the real field then silently
        // takes its default.
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
                Report(errors, source, $"{where}: unknown field \"{property.Name}\" ignored.");
        }
    }

    private static void Report(List<string> errors, string source, string problem)
    {
        // The same line goes to the result and the log, so a caller that shows Errors need not log
        // them again.
        string line = $"Map data '{source}': {problem}";
        errors.Add(line);
        Log.Error(line);
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
