/*
 * Tests how map points are read from JSON by Parse and checked as ready-made records by Validate.
 * The rule throughout is to drop the smallest broken piece and keep the rest: a bad cover costs
 * only that cover, a bad point only that point, and text without a readable points array gives no
 * points at all. Each problem is listed in the result's Errors, and the log capture shows that it
 * is logged too. The broken inputs sit in tables, with the expected message beside each.
 */
using Korvane.AIGeneralLogic;
using Korvane.Platform.Diagnostics;

namespace Korvane.Tests.AI;

public class MapDataLoaderTests
{
    /// <summary>
    /// The second cover leaves out its height and edge flags, and the second point has no covers at
    /// all, so this one text tests the defaults as well as the full form.
    /// </summary>
    private const string Sound = """
        {
          "points": [
            { "pointDataNo": 1, "posX": 1.5, "posY": 0, "posZ": -2,
              "possibleCovers": [
                { "isEdge": true, "isLeftEdge": true, "coverPosX": 1.5, "coverPosY": 0, "coverPosZ": -1.6,
                  "coverNormalX": 0, "coverNormalY": 0, "coverNormalZ": -1, "coverHeight": 0.3, "coverUniqueNo": 11 },
                { "coverPosX": 1.9, "coverPosY": 0, "coverPosZ": -2, "coverNormalX": -1, "coverNormalY": 0,
                  "coverNormalZ": 0, "coverUniqueNo": 12 }
              ] },
            { "pointDataNo": 2, "posX": 2, "posY": 0, "posZ": -2 }
          ]
        }
        """;

    [Fact]
    public void Sound_data_gives_every_point_and_cover_with_defaults_for_what_is_left_out()
    {
        using var capture = new LogCapture();
        var result = MapDataLoader.Parse(Sound, "test");

        Assert.Empty(result.Errors);
        Assert.Equal(0, capture.Count(LogLevel.Error));
        Assert.Equal(2, result.Points.Count);
        var first = result.Points[0];
        Assert.Equal(new Vec3(1.5f, 0, -2), first.Position);
        Assert.Equal(2, first.possibleCovers!.Count);
        var edge = first.possibleCovers[0];
        Assert.True(edge.isEdge && edge.isLeftEdge);
        Assert.Equal(0.3f, edge.coverHeight);
        // The file gives the normal as (0, 0, -1), which shows that its three numbers land on the
        // right axes.
        Assert.Equal(-Vec3.UnitZ, edge.CoverNormal);
        Assert.Equal(11, edge.coverUniqueNo);
        // This cover has no height in the text, so 1 is the default. A height that is present but
        // unusable gives 1 as well, but is reported as an error.
        Assert.Equal(1f, first.possibleCovers[1].coverHeight);
        Assert.False(first.possibleCovers[1].isEdge);
        Assert.False(result.Points[1].HaveCover);
    }

    [Fact]
    public void A_bare_array_of_points_is_accepted()
    {
        var result = MapDataLoader.Parse("""[ { "pointDataNo": 4, "posX": 0, "posY": 0, "posZ": 0 } ]""", "test");
        Assert.Empty(result.Errors);
        Assert.Equal(4, result.Points[0].pointDataNo);
    }

    /// <summary>
    /// Columns are the name of the case, the JSON, how many points survive and a part of the
    /// expected message. A repeated point number keeps one of the two points. A misspelt field is
    /// reported but does not cost the point, as all its required fields are there. The number 1e300
    /// is valid JSON and fits a double, but lies beyond the range of a float.
    /// </summary>
    public static TheoryData<string, string, int, string> BrokenCases => new()
    {
        { "not JSON", "{ points: [", 0, "not valid JSON" },
        { "empty text", "  ", 0, "empty" },
        { "no points array", """{ "pts": [] }""", 0, "no \"points\" array" },
        { "points not an array", """{ "points": 3 }""", 0, "not an array" },
        { "a point that is not an object", """[ 5, { "pointDataNo": 1, "posX": 0, "posY": 0, "posZ": 0 } ]""", 1, "not an object" },
        { "a missing coordinate", """[ { "pointDataNo": 1, "posX": 0, "posZ": 0 } ]""", 0, "\"posY\" is missing" },
        { "a coordinate as text", """[ { "pointDataNo": 1, "posX": "0", "posY": 0, "posZ": 0 } ]""", 0, "not a finite number" },
        { "a coordinate too large for a float", """[ { "pointDataNo": 1, "posX": 1e300, "posY": 0, "posZ": 0 } ]""", 0, "not a finite number" },
        { "a fractional point number", """[ { "pointDataNo": 1.5, "posX": 0, "posY": 0, "posZ": 0 } ]""", 0, "not a whole number" },
        { "a point number used twice", """[ { "pointDataNo": 1, "posX": 0, "posY": 0, "posZ": 0 }, { "pointDataNo": 1, "posX": 1, "posY": 0, "posZ": 0 } ]""", 1, "used twice" },
        { "a misspelt field", """[ { "pointDataNo": 1, "posX": 0, "posY": 0, "posZ": 0, "posx": 3 } ]""", 1, "unknown field \"posx\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Broken_point_data_is_reported_and_the_rest_is_kept(string what, string json, int pointsKept, string message)
    {
        using var capture = new LogCapture();
        var result = MapDataLoader.Parse(json, "broken.json");

        // Assert.True is used instead of Assert.Equal because it takes a message, so a failure
        // names the case and the number of points kept.
        Assert.True(pointsKept == result.Points.Count, $"{what}: kept {result.Points.Count}");
        // One and the same error must hold both the reason and the source name given to Parse, so
        // that a reader of the log can tell which data is broken.
        Assert.Contains(result.Errors, e => e.Contains(message, StringComparison.Ordinal) && e.Contains("broken.json", StringComparison.Ordinal));
        Assert.True(capture.Contains(LogLevel.Error, message), what);
    }

    /// <summary>
    /// Each middle entry is a fragment, not a whole document; the test below places it inside the
    /// possibleCovers array of a sound point. The last one is a JSON string, hence the escaped
    /// quotes.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCoverCases => new()
    {
        { "zero normal", """{ "coverPosX": 0, "coverPosY": 0, "coverPosZ": 0, "coverNormalX": 0, "coverNormalY": 0, "coverNormalZ": 0, "coverUniqueNo": 1 }""", "zero normal" },
        { "missing number", """{ "coverPosX": 0, "coverPosY": 0, "coverPosZ": 0, "coverNormalX": 1, "coverNormalY": 0, "coverNormalZ": 0 }""", "\"coverUniqueNo\" is missing" },
        { "not an object", "\"cover\"", "not an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenCoverCases))]
    public void A_broken_cover_spot_is_left_out_and_its_point_kept(string what, string cover, string message)
    {
        // With two dollar signs only the doubled braces are filled in, so the single braces stay
        // as plain JSON.
        string json = $$"""[ { "pointDataNo": 1, "posX": 0, "posY": 0, "posZ": 0, "possibleCovers": [ {{cover}} ] } ]""";
        var result = MapDataLoader.Parse(json, "test");

        Assert.Single(result.Points);
        // The broken spot was the only one, so the point is kept but reports no cover.
        Assert.False(result.Points[0].HaveCover, what);
        Assert.Contains(result.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cover_height_that_is_not_a_number_falls_back_to_one()
    {
        // The height is written as null here, not left out. It counts as a bad value, so the cover
        // is kept with height 1 and the replacement is reported.
        string json = """[ { "pointDataNo": 1, "posX": 0, "posY": 0, "posZ": 0, "possibleCovers": [ { "coverPosX": 0, "coverPosY": 0, "coverPosZ": 0, "coverNormalX": 1, "coverNormalY": 0, "coverNormalZ": 0, "coverUniqueNo": 1, "coverHeight": null } ] } ]""";
        var result = MapDataLoader.Parse(json, "test");

        Assert.Equal(1f, result.Points[0].possibleCovers![0].coverHeight);
        Assert.Contains(result.Errors, e => e.Contains("taken as 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_given_directly_are_checked_the_same_way_without_being_changed()
    {
        var sound = new PointData(1, Vec3.Zero, null);
        var cover = new PointCoverData(Vec3.UnitX, Vec3.Zero) { coverUniqueNo = 5 };
        // Has the same unique number as cover but another place and normal, so the number alone
        // makes it a duplicate.
        var twin = new PointCoverData(Vec3.UnitZ, Vec3.One) { coverUniqueNo = 5 };
        sound.possibleCovers = [cover, twin, null!];
        var notFinite = new PointData(2, new Vec3(0, float.PositiveInfinity, 0), null);

        var result = MapDataLoader.Validate([sound, null, notFinite], "records");

        // Of the three entries only sound survives, as the null and the point with an infinite
        // coordinate are dropped. Of its three covers one is left.
        Assert.Single(result.Points);
        Assert.Single(result.Points[0].possibleCovers!);
        // The caller's list still has its three entries while the result has one, so Validate must
        // put the kept covers in a list of its own.
        Assert.Equal(3, sound.possibleCovers.Count);
        Assert.Equal(4, result.Errors.Count); // twin number, missing cover, missing point, infinite position
        // A missing list is treated as an empty one: the result has no points, and nothing is
        // thrown.
        Assert.Empty(MapDataLoader.Validate(null, "none").Points);
    }
}
