/*
 * Turns skeleton JSON into a SkeletonData in a single pass. Load reads the file and hands the text
 * to Read, then turns the faults it catches into a log line and null; Read parses the text and
 * gives the root element to a Reader made for that one call. The Reader takes the bones first,
 * because animations find bones by name and their timelines store the bone's index. Faults in the
 * layout are thrown through Fail, so that each message carries the file and the place, and the
 * first fault ends the reading.
 */
using System.Globalization;
using System.Text.Json;
using Arena.Engine.Maths;

namespace Arena.Engine.Animation;

/// <summary>A skeleton file that cannot be read; the message names the file and the place at fault.</summary>
public sealed class SkeletonDataException(string message) : Exception(message);

/// <summary>
/// Reads skeletons from JSON written by hand. Comments and trailing commas are allowed; unknown
/// properties are errors, so a typo does not pass silently. The layout:
/// <code>
/// {
///   "name": "hero",
///   "bones": [
///     { "name": "root" },
///     { "name": "body", "parent": "root", "y": 0.8, "rotation": 90, "length": 0.6,
///       "shape": "box", "width": 0.35, "color": "#3a6fd8" }
///   ],
///   "animations": {
///     "idle/": {
///       "duration": 1.0,
///       "bones": {
///         "body": {
///           "rotate":    [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 5 }, { "time": 1, "angle": 0 } ],
///           "translate": [ { "time": 0, "x": 0, "y": 0.02, "curve": "stepped" } ],
///           "scale":     [ { "time": 0, "x": 1, "y": 1 } ]
///         }
///       },
///       "events": [ { "time": 0.4, "name": "attack_tracking", "string": "start" } ]
///     }
///   }
/// }
/// </code>
/// Bone positions are in the parent's space (x along the parent's length); a bone names its parent,
/// which must come before it. Keys are offsets from the set-up pose (degrees added, units added,
/// scale factors multiplied) and must be in time order; "curve" ("linear" or "stepped") says how a key
/// moves on to the next. "duration" defaults to the last key's time. Shapes: "none", "box", "ellipse".
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// JsonDocument's defaults reject both comments and trailing commas. Skip drops the comments
    /// during parsing, so the Reader never meets them.
    /// </summary>
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a skeleton file; on any fault logs one line naming the file and the place, and returns null.</summary>
    public static SkeletonData? Load(string path)
    {
        try
        {
            return Read(File.ReadAllText(path), path);
        }
        catch (SkeletonDataException e)
        {
            // The message already starts with the path, because Load passes it to Read as the file
            // name; the two catches below have to add it themselves.
            Logging.Debug.LogError(e.Message);
        }
        catch (IOException e)
        {
            // A missing file or folder ends up here too, since FileNotFoundException and
            // DirectoryNotFoundException derive from IOException.
            Logging.Debug.LogError($"{path}: cannot read skeleton file: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            // UnauthorizedAccessException does not derive from IOException, so it needs its own
            // catch.
            Logging.Debug.LogError($"{path}: cannot read skeleton file: {e.Message}");
        }
        return null;
    }

    /// <summary>Parses skeleton JSON; <paramref name="fileName"/> names the source in error messages.</summary>
    /// <exception cref="SkeletonDataException">The text is not a valid skeleton.</exception>
    public static SkeletonData Read(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1 to match what a text editor shows.
            throw new SkeletonDataException($"{fileName}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        // The elements are views into the document's memory, so the document must stay open until
        // ReadSkeleton returns. The Reader passes on only strings and numbers taken out of them,
        // never a JsonElement, so the result outlives the document.
        using (doc)
            return new Reader(fileName).ReadSkeleton(doc.RootElement);
    }

    /// <summary>
    /// Carries what the reading methods share: the file name for messages and the table of event
    /// names. A new one is made for each Read, so event data is not shared between skeletons.
    /// </summary>
    sealed class Reader(string file)
    {
        /// <summary>
        /// Filled by ReadAnimation and kept across the animations of the file, so events of the
        /// same name share one EventData. Names are compared by exact case.
        /// </summary>
        readonly Dictionary<string, EventData> eventData = new(StringComparer.Ordinal);

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
        /// compiler knows the path ends there, which the switch arms and the out variables rely on.
        /// A message reads like "hero.json: bone 'body': another bone has the same name".
        /// </summary>
        SkeletonDataException Fail(string where, string what) => new($"{file}: {where}: {what}");

        public SkeletonData ReadSkeleton(JsonElement root)
        {
            // This must come before any property lookup: TryGetProperty and EnumerateObject throw
            // InvalidOperationException on a value that is not an object, and Load does not catch
            // that.
            RequireObject(root, "the file");
            CheckProperties(root, "the file", "name", "bones", "animations");
            // Without a "name" the file's own name serves, so "data/hero.json" gives "hero". A
            // name that is present but empty is an error and does not fall back.
            string name = root.TryGetProperty("name", out var n)
                ? ReadString(n, "the file", "name")
                : Path.GetFileNameWithoutExtension(file);
            // The kind is tested before the length because GetArrayLength throws on anything but
            // an array.
            if (!root.TryGetProperty("bones", out var bonesElement) || bonesElement.ValueKind != JsonValueKind.Array || bonesElement.GetArrayLength() == 0)
                throw Fail("the file", "\"bones\" must be a non-empty list");

            var bones = new List<BoneData>();
            var byName = new Dictionary<string, BoneData>(StringComparer.Ordinal);
            int index = 0;
            foreach (var b in bonesElement.EnumerateArray())
            {
                // The index equals the bone's position in the list, and timelines refer to bones
                // by it. The bone enters byName only after it has been read, so it can name
                // neither itself nor a later bone as parent; this rules out cycles and puts
                // parents before their children.
                var bone = ReadBone(b, index++, byName);
                bones.Add(bone);
                byName[bone.Name] = bone;
            }

            var animations = new List<Animation>();
            if (root.TryGetProperty("animations", out var animsElement))
            {
                RequireObject(animsElement, "\"animations\"");
                foreach (var a in animsElement.EnumerateObject())
                    animations.Add(ReadAnimation(a.Name, a.Value, byName));
            }
            return new SkeletonData(name, bones, animations);
        }

        BoneData ReadBone(JsonElement e, int index, Dictionary<string, BoneData> byName)
        {
            // Until the name is known, messages can point to the bone only by its zero-based
            // position; after that they use the name.
            string where = $"bone {index}";
            RequireObject(e, where);
            CheckProperties(e, where, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length", "width", "shape", "color");
            if (!e.TryGetProperty("name", out var n)) throw Fail(where, "\"name\" is missing");
            string name = ReadString(n, where, "name");
            where = $"bone '{name}'";
            // Without this check the indexer in ReadSkeleton would silently replace the earlier
            // bone, and later parents and animations would bind to the wrong one.
            if (byName.ContainsKey(name)) throw Fail(where, "another bone has the same name");
            // Stays null when "parent" is absent, which makes the bone a root; more than one root
            // is accepted.
            BoneData? parent = null;
            if (e.TryGetProperty("parent", out var p))
            {
                string parentName = ReadString(p, where, "parent");
                if (!byName.TryGetValue(parentName, out parent))
                    throw Fail(where, $"parent '{parentName}' is not a bone listed before it");
            }
            // Left-out values give a bone that sits on its parent's origin, unturned, at scale 1
            // and with no length.
            var bone = new BoneData(index, name, parent)
            {
                X = OptionalNumber(e, "x", 0f, where),
                Y = OptionalNumber(e, "y", 0f, where),
                Rotation = OptionalNumber(e, "rotation", 0f, where),
                ScaleX = OptionalNumber(e, "scaleX", 1f, where),
                ScaleY = OptionalNumber(e, "scaleY", 1f, where),
                Length = OptionalNumber(e, "length", 0f, where),
            };
            // Set after the initializer because the default is a quarter of the length just read:
            // a length of 0.6 gives a width of 0.15.
            bone.Width = OptionalNumber(e, "width", bone.Length * 0.25f, where);
            if (bone.Length < 0f || bone.Width < 0f) throw Fail(where, "\"length\" and \"width\" must not be negative");
            // Without "shape" the bone keeps the value BoneData starts with, and the same holds
            // for "color" below.
            if (e.TryGetProperty("shape", out var s))
            {
                bone.Shape = ReadString(s, where, "shape") switch
                {
                    "none" => BoneShape.None,
                    "box" => BoneShape.Box,
                    "ellipse" => BoneShape.Ellipse,
                    var other => throw Fail(where, $"shape '{other}' is not one of none, box, ellipse"),
                };
            }
            if (e.TryGetProperty("color", out var c)) bone.Color = ReadColor(c, where);
            return bone;
        }

        /// <summary>
        /// Gathers the timelines and events of one animation while tracking the latest key time,
        /// which then sets or checks the duration.
        /// </summary>
        Animation ReadAnimation(string name, JsonElement e, Dictionary<string, BoneData> byName)
        {
            string where = $"animation '{name}'";
            RequireObject(e, where);
            CheckProperties(e, where, "duration", "bones", "events");
            var timelines = new List<BoneTimeline>();
            // The latest time over all timelines and events; it stays 0 when the animation has no
            // keys, which makes its default duration 0.
            float lastKey = 0f;
            if (e.TryGetProperty("bones", out var bonesElement))
            {
                RequireObject(bonesElement, where + ", \"bones\"");
                foreach (var b in bonesElement.EnumerateObject())
                {
                    string boneWhere = $"{where}, bone '{b.Name}'";
                    if (!byName.TryGetValue(b.Name, out var bone)) throw Fail(boneWhere, "no such bone");
                    RequireObject(b.Value, boneWhere);
                    CheckProperties(b.Value, boneWhere, "rotate", "translate", "scale");
                    // Timelines are added in this fixed order for each bone, whatever order the
                    // file lists them in. A kind that is absent gets no timeline.
                    foreach (var (prop, kind) in new[] { ("rotate", TimelineKind.Rotate), ("translate", TimelineKind.Translate), ("scale", TimelineKind.Scale) })
                    {
                        if (!b.Value.TryGetProperty(prop, out var keys)) continue;
                        var timeline = ReadTimeline(keys, bone.Index, kind, $"{boneWhere}, {prop}");
                        timelines.Add(timeline);
                        // The last time is the greatest, because ReadTimeline rejects empty lists
                        // and keys out of order.
                        lastKey = MathF.Max(lastKey, timeline.Times[^1]);
                    }
                }
            }
            var events = new List<Event>();
            if (e.TryGetProperty("events", out var eventsElement))
            {
                if (eventsElement.ValueKind != JsonValueKind.Array) throw Fail(where, "\"events\" must be a list");
                int i = 0;
                // Starting at 0 lets any first event through, as RequiredTime has already refused
                // negative times. Events at equal times pass and keep the file's order.
                float previous = 0f;
                foreach (var ev in eventsElement.EnumerateArray())
                {
                    string evWhere = $"{where}, event {i++}";
                    RequireObject(ev, evWhere);
                    CheckProperties(ev, evWhere, "time", "name", "string");
                    float time = RequiredTime(ev, evWhere);
                    if (time < previous) throw Fail(evWhere, "events must be in time order");
                    previous = time;
                    if (!ev.TryGetProperty("name", out var en)) throw Fail(evWhere, "\"name\" is missing");
                    string evName = ReadString(en, evWhere, "name");
                    // The first event of a name creates its EventData; later ones, in this
                    // animation or another, reuse it.
                    if (!eventData.TryGetValue(evName, out var data)) eventData[evName] = data = new EventData(evName);
                    // An event without its own "string" takes the text held by the shared
                    // EventData.
                    string text = ev.TryGetProperty("string", out var st) ? ReadString(st, evWhere, "string") : data.String;
                    events.Add(new Event(time, data, text));
                    lastKey = MathF.Max(lastKey, time);
                }
            }
            float duration = lastKey;
            if (e.TryGetProperty("duration", out var d))
            {
                duration = ReadNumber(d, where, "duration");
                // With a last key at 0.5, a duration of 1 is accepted and 0.4 is refused. Since
                // lastKey is at least 0, a negative duration is refused here as well.
                if (duration < lastKey) throw Fail(where, $"\"duration\" {Format(duration)} is shorter than its last key at {Format(lastKey)}");
            }
            return new Animation(name, duration, timelines, events);
        }

        /// <summary>
        /// Fills parallel arrays in which index i describes key i. Rotation uses xs for its angle
        /// and leaves ys at 0.
        /// </summary>
        BoneTimeline ReadTimeline(JsonElement keys, int boneIndex, TimelineKind kind, string where)
        {
            if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw Fail(where, "must be a non-empty list of keys");
            int count = keys.GetArrayLength();
            var times = new float[count];
            var xs = new float[count];
            var ys = new float[count];
            // A key without "curve" keeps the CurveType whose value is zero.
            var curves = new CurveType[count];
            // The value that changes nothing: factor 1 for scale, offset 0 for translation. A
            // scale key with only "x": 2 therefore leaves y at 1.
            float fallback = kind == TimelineKind.Scale ? 1f : 0f;
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                string keyWhere = $"{where} key {i}";
                RequireObject(k, keyWhere);
                if (kind == TimelineKind.Rotate)
                {
                    CheckProperties(k, keyWhere, "time", "angle", "curve");
                    xs[i] = OptionalNumber(k, "angle", 0f, keyWhere);
                }
                else
                {
                    CheckProperties(k, keyWhere, "time", "x", "y", "curve");
                    xs[i] = OptionalNumber(k, "x", fallback, keyWhere);
                    ys[i] = OptionalNumber(k, "y", fallback, keyWhere);
                }
                times[i] = RequiredTime(k, keyWhere);
                // Equal times are allowed; only a step back in time is an error.
                if (i > 0 && times[i] < times[i - 1]) throw Fail(keyWhere, $"time {Format(times[i])} comes before the previous key's {Format(times[i - 1])}");
                if (k.TryGetProperty("curve", out var c))
                {
                    curves[i] = ReadString(c, keyWhere, "curve") switch
                    {
                        "linear" => CurveType.Linear,
                        "stepped" => CurveType.Stepped,
                        var other => throw Fail(keyWhere, $"curve '{other}' is not linear or stepped"),
                    };
                }
                i++;
            }
            return new BoneTimeline(boneIndex, kind, times, xs, ys, curves);
        }

        float RequiredTime(JsonElement e, string where)
        {
            if (!e.TryGetProperty("time", out var t)) throw Fail(where, "\"time\" is missing");
            float time = ReadNumber(t, where, "time");
            if (time < 0f) throw Fail(where, "\"time\" must not be negative");
            return time;
        }

        /// <summary>
        /// The fallback applies only when the property is absent. One written as null is present,
        /// so it fails in ReadNumber.
        /// </summary>
        float OptionalNumber(JsonElement e, string property, float fallback, string where) =>
            e.TryGetProperty(property, out var v) ? ReadNumber(v, where, property) : fallback;

        float ReadNumber(JsonElement v, string where, string property)
        {
            // The kind comes first because TryGetSingle throws on other kinds. The finite test
            // catches numbers too large for a float, such as 1e40, which parse to infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw Fail(where, $"\"{property}\" must be a finite number, not {v.GetRawText()}");
            return f;
        }

        string ReadString(JsonElement v, string where, string property)
        {
            // Testing the kind first keeps GetString from throwing on numbers, lists and objects.
            // Text made only of spaces passes.
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
                throw Fail(where, $"\"{property}\" must be a non-empty text, not {v.GetRawText()}");
            return v.GetString()!;
        }

        Color ReadColor(JsonElement v, string where)
        {
            string text = ReadString(v, where, "color");
            string hex = text.StartsWith('#') ? text[1..] : text;
            // The length test is needed because TryParse would also accept shorter hex such as
            // "fff". The leading # is optional.
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            {
                // Six digits get full alpha, so both forms share one layout: 3a6fd8 becomes
                // 3a6fd8ff, which splits into the bytes 3a, 6f, d8 and ff.
                if (hex.Length == 6) value = (value << 8) | 0xFF;
                return Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
            }
            throw Fail(where, $"\"color\" '{text}' is not #RRGGBB or #RRGGBBAA");
        }

        void RequireObject(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(where, $"must be an object, not {e.ValueKind.ToString().ToLowerInvariant()}");
        }

        /// <summary>
        /// Names must match by exact case, so "Rotation" is refused where "rotation" is expected.
        /// The caller must have made sure that the element is an object.
        /// </summary>
        void CheckProperties(JsonElement e, string where, params string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail(where, $"unknown property \"{p.Name}\" (expected one of {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// The invariant culture keeps the decimal point in messages whatever the machine's locale;
        /// at most three decimals are shown.
        /// </summary>
        static string Format(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
