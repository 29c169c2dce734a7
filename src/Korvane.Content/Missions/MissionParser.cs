/*
 * Turns the text of a mission file into a MissionData in one pass down its lines, followed by a
 * check of what only the whole file can settle. Parse cuts a line at its first colon, ReadLine
 * splits the values and chooses by key, and a LineReader made for that line tests the fields and
 * words the faults. The data being filled and the caller's error list are shared by all these
 * steps. Data comes back even when faults were found, so a caller must look at the list before
 * using it, as MissionLibrary.Read does.
 */
using System.Globalization;
using Korvane.Content.Effects;
using Korvane.Content.Weapons;

namespace Korvane.Content.Missions;

/// <summary>
/// Reads a mission file: one "key: values" line per item, "#" starts a comment. Every line it cannot use is reported
/// with the file, the line and the field, and the mission counts as broken; nothing throws.
/// </summary>
/// <remarks>
/// <code>
/// name: First Watch
/// brief: Two guards hold the yard.
/// reward: 1200
/// enemies: 2                      (optional: the kills that win; default every enemy placed)
/// sky: day | dusk | night | overcast
/// ground: 60 60 [surface]         (size along X and Z)
/// spawn: x z yaw
/// box: x y z sx sy sz [yaw] [surface]   (y is the height of its base)
/// wall: x1 z1 x2 z2 height [thickness] [surface]
/// crate: x z [size] [yaw]
/// container: x z [yaw]
/// sandbags: x z length [yaw]
/// ramp: x z width length rise [yaw]
/// lamp: x y z [range]
/// enemy: x z yaw [gun] [squad] [route]
/// perch: x y z yaw [gun] [squad]      (an enemy standing on something, y above the ground)
/// route NAME: x z, x z, ...
/// </code>
/// </remarks>
public static class MissionParser
{
    /// <summary>The largest file read; a larger one is refused.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>How far from the centre anything may stand (metres).</summary>
    public const float MaxExtent = 500f;

    /// <summary>The most enemies a mission may place.</summary>
    public const int MaxEnemies = 200;

    /// <summary>Reads <paramref name="text"/> from <paramref name="fileName"/>; <paramref name="errors"/> gets one line per fault.</summary>
    public static MissionData Parse(string fileName, string text, List<string> errors)
    {
        var data = new MissionData { FileName = fileName };
        // A text of exactly 262,144 characters still passes. The early return skips Check, so an
        // oversized file yields this one error and not a missing name and spawn as well.
        if (text.Length > MaxFileBytes)
        {
            errors.Add($"{fileName}: the file is {text.Length} characters long, more than {MaxFileBytes}; it is not read.");
            return data;
        }

        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Comments go before the trim, so a line holding only a comment becomes empty and is
            // skipped. The trim also drops the '\r' that Windows line endings leave after the
            // split.
            string line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            var reader = new LineReader(fileName, i + 1, errors);
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            // Covers both no colon (-1) and an empty key (0). Only the first colon divides, so
            // "brief: Hold: wait" keeps "Hold: wait" as its value.
            if (colon <= 0)
            {
                reader.Fail("line", $"expected 'key: values', found '{Printable(line)}'");
                continue;
            }

            string key = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            ReadLine(data, key, value, reader);
        }

        // Runs after the last line because an enemy may name a route defined further down, and the
        // kill count may stand above the enemies.
        Check(data, errors);
        return data;
    }

    /// <summary>
    /// Each case chains its tests with &amp;&amp;, so the first failure reports itself, stops the
    /// rest and stores nothing. Count must come first, since the later tests index the fields
    /// without checking the length. Keys match by exact case. A repeated single value such as sky
    /// overwrites the earlier one, while boxes, ramps, lamps and enemies accumulate.
    /// </summary>
    private static void ReadLine(MissionData data, string key, string value, LineReader r)
    {
        // Routes leave before the general split because their commas separate points, and that
        // split would treat them like spaces.
        if (key.StartsWith("route ", StringComparison.Ordinal))
        {
            ReadRoute(data, key[6..].Trim(), value, r);
            return;
        }

        // Spaces, tabs and commas count alike and empty fields vanish, so "60, 60" and "60 60"
        // read the same. Name and brief use the whole value instead.
        var f = value.Split((char[])[' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries);
        switch (key)
        {
            // An overlong name is reported yet still stored, cut to 60 characters, so Check does
            // not also call it missing.
            case "name": data.Name = r.Text(key, value, 60); break;
            case "brief": data.Brief = r.Text(key, value, 400); break;
            case "reward":
                if (r.Count(key, f, 1, 1) && r.Int(key, f[0], 0, 100_000, out int reward)) data.Reward = reward;
                break;
            case "enemies":
                if (r.Count(key, f, 1, 1) && r.Int(key, f[0], 0, MaxEnemies, out int enemies)) data.LevelEnemies = enemies;
                break;
            case "sky":
                if (r.Count(key, f, 1, 1) && r.Enum<MissionSkyKind>(key, f[0], out var sky)) data.Sky = sky;
                break;
            case "ground":
                if (r.Count(key, f, 2, 3) && r.Size(key, f, 0, 2, out var g) && r.Surface(key, f, 2, SurfaceTags.Concrete, out var gs))
                {
                    data.GroundSize = new Vec2(g[0], g[1]);
                    data.GroundSurface = gs;
                }

                break;
            case "spawn":
                // The third number is the yaw, not a height; the player starts at y 0. Yaw passes
                // through Numbers too, so it must lie within 500 either way.
                if (r.Count(key, f, 3, 3) && r.Numbers(key, f, 0, 3, out var s))
                {
                    data.Spawn = new Vec3(s[0], 0f, s[1]);
                    data.SpawnYaw = s[2];
                    data.HasSpawn = true;
                }

                break;
            case "box":
                // The file gives the base height but a MissionBox holds its centre, so half the
                // height is added: base 1 and height 3 give a centre at 2.5. Optional fields go by
                // position, so a surface can be named only after a yaw.
                if (r.Count(key, f, 6, 8) && r.Numbers(key, f, 0, 3, out var bp) && r.Size(key, f, 3, 3, out var bs)
                    && r.OptionalNumber(key, f, 6, 0f, out float byaw) && r.Surface(key, f, 7, SurfaceTags.Concrete, out var bsurf))
                    data.Boxes.Add(new MissionBox(MissionPieceKind.Box, new Vec3(bp[0], bp[1] + bs[1] / 2f, bp[2]), new Vec3(bs[0], bs[1], bs[2]), byaw, bsurf, r.LineNumber));
                break;
            case "wall": ReadWall(data, key, f, r); break;
            case "crate":
                // OptionalNumber accepts zero and negative values, hence the separate Positive
                // test on the size. The default size 1 puts the centre at 0.5, with the crate's
                // foot on the ground.
                if (r.Count(key, f, 2, 4) && r.Numbers(key, f, 0, 2, out var cp) && r.OptionalNumber(key, f, 2, 1f, out float cs)
                    && r.OptionalNumber(key, f, 3, 0f, out float cyaw) && r.Positive(key, "size", cs))
                    data.Boxes.Add(new MissionBox(MissionPieceKind.Crate, new Vec3(cp[0], cs / 2f, cp[1]), new Vec3(cs, cs, cs), cyaw, SurfaceTags.Wood, r.LineNumber));
                break;
            case "container":
                if (r.Count(key, f, 2, 3) && r.Numbers(key, f, 0, 2, out var kp) && r.OptionalNumber(key, f, 2, 0f, out float kyaw))
                    data.Boxes.Add(new MissionBox(MissionPieceKind.Container, new Vec3(kp[0], 1.3f, kp[1]), new Vec3(2.5f, 2.6f, 6.1f), kyaw, SurfaceTags.Metal, r.LineNumber));
                break;
            case "sandbags":
                if (r.Count(key, f, 3, 4) && r.Numbers(key, f, 0, 2, out var sp) && r.Size(key, f, 2, 1, out var sl)
                    && r.OptionalNumber(key, f, 3, 0f, out float syaw))
                    data.Boxes.Add(new MissionBox(MissionPieceKind.Sandbags, new Vec3(sp[0], 0.45f, sp[1]), new Vec3(sl[0], 0.9f, 0.6f), syaw, SurfaceTags.Dirt, r.LineNumber));
                break;
            case "ramp":
                // The point stays the centre of the low edge, with no half sizes added, because
                // MissionBuilder shifts the ramp by half its length and rise when placing it.
                if (r.Count(key, f, 5, 6) && r.Numbers(key, f, 0, 2, out var rp) && r.Size(key, f, 2, 3, out var rs)
                    && r.OptionalNumber(key, f, 5, 0f, out float ryaw))
                    data.Ramps.Add(new MissionRamp(new Vec3(rp[0], 0f, rp[1]), rs[0], rs[1], rs[2], ryaw, r.LineNumber));
                break;
            case "lamp":
                if (r.Count(key, f, 3, 4) && r.Numbers(key, f, 0, 3, out var lp) && r.OptionalNumber(key, f, 3, 12f, out float range)
                    && r.Positive(key, "range", range))
                    data.Lamps.Add(new MissionLamp(new Vec3(lp[0], lp[1], lp[2]), range, r.LineNumber));
                break;
            case "enemy": ReadEnemy(data, key, f, r, perched: false); break;
            case "perch": ReadEnemy(data, key, f, r, perched: true); break;
            default: r.Fail(key, "unknown key"); break;
        }
    }

    /// <summary>
    /// Turns two ground points into a box whose X size is the distance between them. The tests are
    /// joined by || on their negated results, so the first failure leaves the method with its fault
    /// already reported.
    /// </summary>
    private static void ReadWall(MissionData data, string key, string[] f, LineReader r)
    {
        if (!r.Count(key, f, 5, 7) || !r.Numbers(key, f, 0, 4, out var w) || !r.Size(key, f, 4, 1, out var h)
            || !r.OptionalNumber(key, f, 5, 0.3f, out float thickness) || !r.Positive(key, "thickness", thickness)
            || !r.Surface(key, f, 6, SurfaceTags.Concrete, out var surface))
            return;
        var a = new Vec2(w[0], w[1]);
        var b = new Vec2(w[2], w[3]);
        float length = Vec2.Distance(a, b);
        // Ends closer than 5 cm give no useful direction or length for the box.
        if (length < 0.05f)
        {
            r.Fail(key, "its two ends are the same point");
            return;
        }

        var mid = (a + b) / 2f;
        // Atan2 with X first measures the heading from +Z, while the box's long side lies along X,
        // hence the 90 degrees taken off. From (0, 0) to (4, 0) the heading is 90 and the yaw 0;
        // from (0, 0) to (0, 4) the heading is 0 and the yaw -90. The Y of these Vec2 values holds
        // the file's z.
        float yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * (180f / MathF.PI) - 90f;
        data.Boxes.Add(new MissionBox(MissionPieceKind.Wall, new Vec3(mid.X, h[0] / 2f, mid.Y), new Vec3(length, h[0], thickness), yaw, surface, r.LineNumber));
    }

    private static void ReadEnemy(MissionData data, string key, string[] f, LineReader r, bool perched)
    {
        // Counts the required numbers and so is also the index of the gun field. In "perch: 1 2 3
        // 90 pistol B" it is 4: the yaw is e[3], the gun f[4] and the squad f[5]. A perch allows
        // only two fields beyond it, so it cannot carry a route.
        int place = perched ? 4 : 3; // x z yaw, or x y z yaw
        if (!r.Count(key, f, place, perched ? place + 2 : place + 3) || !r.Numbers(key, f, 0, place, out var e)) return;
        var position = perched ? new Vec3(e[0], e[1], e[2]) : new Vec3(e[0], 0f, e[1]);
        float yaw = e[place - 1];
        var gun = GunKind.Rifle;
        // The length test comes first, so a line without a gun never reaches TryGun and keeps the
        // rifle.
        if (f.Length > place && !TryGun(f[place], out gun))
        {
            r.Fail(key, $"gun '{Printable(f[place])}' is not one of rifle, shotgun, sniper, pistol");
            return;
        }

        if (data.Enemies.Count >= MaxEnemies)
        {
            r.Fail(key, $"more than {MaxEnemies} enemies");
            return;
        }

        // Any word will do as a squad, and MissionBuilder compares them by exact case, so "a" and
        // "A" get separate kits. The route name is only stored here; Check looks it up later.
        string squad = f.Length > place + 1 ? f[place + 1] : "A";
        string? route = f.Length > place + 2 ? f[place + 2] : null;
        data.Enemies.Add(new MissionEnemy(position, yaw, gun, squad, route, r.LineNumber));
    }

    /// <summary>
    /// Stores a route only once every point has been read. A faulty route therefore stays
    /// undefined, and each enemy naming it is reported by Check too.
    /// </summary>
    private static void ReadRoute(MissionData data, string name, string value, LineReader r)
    {
        string field = "route " + name;
        if (name.Length == 0 || name.Contains(' ', StringComparison.Ordinal))
        {
            r.Fail("route", "a route needs a one-word name");
            return;
        }

        // Here the first definition is kept and the second is an error, unlike single values,
        // where the last line wins.
        if (data.Routes.ContainsKey(name))
        {
            r.Fail(field, "a route of this name was given before");
            return;
        }

        var points = new List<Vec3>();
        foreach (var pair in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var xz = pair.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            // Numbers reports its own fault, so only a wrong field count is reported below; either
            // way a bad point gives one message.
            if (xz.Length != 2 || !r.Numbers(field, xz, 0, 2, out var p))
            {
                if (xz.Length != 2) r.Fail(field, $"'{Printable(pair)}' is not a point 'x z'");
                return;
            }

            points.Add(new Vec3(p[0], 0f, p[1]));
        }

        if (points.Count < 2)
        {
            r.Fail(field, "a route needs at least two points");
            return;
        }

        data.Routes[name] = points;
    }

    private static void Check(MissionData data, List<string> errors)
    {
        string f = data.FileName;
        if (data.Name.Length == 0) errors.Add($"{f}: name: missing");
        if (!data.HasSpawn) errors.Add($"{f}: spawn: missing");
        foreach (var e in data.Enemies)
            if (e.Route != null && !data.Routes.ContainsKey(e.Route))
                errors.Add($"{f} line {e.Line}: enemy: route '{Printable(e.Route)}' is not defined");
        // With no count given, every placed enemy must die and there is nothing to compare.
        // Enemies on rejected lines were never added, so one bad enemy line can bring on this
        // error as well.
        if (data.LevelEnemies is { } n && n > data.Enemies.Count)
            errors.Add($"{f}: enemies: {n} to kill but only {data.Enemies.Count} placed; the mission could never be won");
    }

    /// <summary>
    /// Ignores case. On failure the gun is set to a rifle only because an out value is required;
    /// the caller rejects the line.
    /// </summary>
    private static bool TryGun(string text, out GunKind gun)
    {
        switch (text.ToLowerInvariant())
        {
            case "rifle": gun = GunKind.Rifle; return true;
            case "shotgun": gun = GunKind.Shotgun; return true;
            case "sniper": gun = GunKind.SniperRifle; return true;
            case "pistol": gun = GunKind.Pistol; return true;
            default: gun = GunKind.Rifle; return false;
        }
    }

    /// <summary>
    /// Cuts at the first '#' wherever it stands, so a name or brief cannot contain one.
    /// </summary>
    private static string StripComment(string line)
    {
        int hash = line.IndexOf('#', StringComparison.Ordinal);
        return hash >= 0 ? line[..hash] : line;
    }

    /// <summary>Text from a file made safe to print in a message: control characters shown as '?', cut to 60 characters.</summary>
    public static string Printable(string text) =>
        text.Length > 60 ? WithoutControls(text[..60]) + "..." : WithoutControls(text);

    /// <summary>
    /// Replaces one for one, so the length stays the same; a tab counts as a control character and
    /// becomes '?' too.
    /// </summary>
    private static string WithoutControls(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>
    /// Carries the file name and line number so that each message can cite them. Copies share the
    /// caller's error list, so passing it by value loses nothing. The tests that return false have
    /// already added exactly one fault, so callers must not add another for the same failure.
    /// </summary>
    private readonly struct LineReader(string file, int line, List<string> errors)
    {
        public int LineNumber => line;

        public void Fail(string field, string message) => errors.Add($"{file} line {line}: {field}: {message}");

        public string Text(string field, string value, int max)
        {
            if (value.Length <= max) return WithoutControls(value);
            Fail(field, $"longer than {max} characters");
            return WithoutControls(value[..max]);
        }

        public bool Count(string field, string[] f, int min, int max)
        {
            if (f.Length >= min && f.Length <= max) return true;
            Fail(field, min == max ? $"expected {min} values, found {f.Length}" : $"expected {min} to {max} values, found {f.Length}");
            return false;
        }

        /// <summary>
        /// Needs start + count to be within the fields, which Count ensures beforehand. After false
        /// the array is only partly filled and must not be used.
        /// </summary>
        public bool Numbers(string field, string[] f, int start, int count, out float[] values)
        {
            values = new float[count];
            for (int i = 0; i < count; i++)
            {
                // The invariant culture reads "1.5" the same on every machine. The finite test is
                // needed because TryParse accepts "NaN" and "Infinity", and NaN would slip past
                // the range comparison below.
                if (!float.TryParse(f[start + i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                {
                    Fail(field, $"'{Printable(f[start + i])}' is not a number");
                    return false;
                }

                if (MathF.Abs(v) > MaxExtent)
                {
                    Fail(field, $"{v.ToString(CultureInfo.InvariantCulture)} is beyond {MaxExtent.ToString(CultureInfo.InvariantCulture)}");
                    return false;
                }

                values[i] = v;
            }

            return true;
        }

        /// <summary>
        /// Adds a lower bound to Numbers, so each size ends up above 0 and at most 500.
        /// </summary>
        public bool Size(string field, string[] f, int start, int count, out float[] values)
        {
            if (!Numbers(field, f, start, count, out values)) return false;
            foreach (var v in values)
                if (!Positive(field, "size", v)) return false;
            return true;
        }

        public bool Positive(string field, string what, float v)
        {
            if (v > 0f) return true;
            Fail(field, $"{what} {v.ToString(CultureInfo.InvariantCulture)} must be above 0");
            return false;
        }

        /// <summary>
        /// A missing field counts as success with the fallback; a field that is present but
        /// malformed is a fault, never silently replaced.
        /// </summary>
        public bool OptionalNumber(string field, string[] f, int index, float fallback, out float value)
        {
            value = fallback;
            if (f.Length <= index) return true;
            if (!Numbers(field, f, index, 1, out var v)) return false;
            value = v[0];
            return true;
        }

        public bool Int(string field, string text, int min, int max, out int value)
        {
            // A number too large for an int fails to parse and gets the same message as one out of
            // range.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
            Fail(field, $"'{Printable(text)}' is not a whole number from {min} to {max}");
            return false;
        }

        public bool Enum<T>(string field, string text, out T value) where T : struct, System.Enum
        {
            // Enum.TryParse also accepts numbers, so "2" would pass as Night; the final int test
            // refuses it, leaving only names, in any case.
            if (System.Enum.TryParse(text, ignoreCase: true, out value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _)) return true;
            Fail(field, $"'{Printable(text)}' is not one of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
            return false;
        }

        public bool Surface(string field, string[] f, int index, string fallback, out string surface)
        {
            surface = fallback;
            if (f.Length <= index) return true;
            foreach (var tag in SurfaceTags.All)
                if (string.Equals(tag, f[index], StringComparison.OrdinalIgnoreCase))
                {
                    // Hands back the table's spelling, not the file's, so "dirt" becomes "Dirt".
                    // MissionBuilder compares the ground surface by exact case and would miss the
                    // file's own form.
                    surface = tag;
                    return true;
                }

            Fail(field, $"surface '{Printable(f[index])}' is not one of {string.Join(", ", SurfaceTags.All)}");
            return false;
        }
    }
}
