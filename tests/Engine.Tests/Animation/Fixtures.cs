/*
 * Supplies the skeleton and the event recorder that the animation tests share. The JSON goes
 * through SkeletonJson like a real file, so a reader fault shows up in the other animation tests
 * as well. Expected numbers in those tests are derived from these keys, so changing a time, angle
 * or event here means reworking them. "wave" has no duration on purpose of the tests: its length
 * comes from its last key, 0.8.
 */
using Arena.Engine.Animation;

namespace Arena.Engine.Tests.Animation;

static class Fixtures
{
    /// <summary>Two bones; "walk" loops a 1 s swing with events at 0 and 0.5; "attack" has a hit at 0.25 and its end.</summary>
    public const string Json = """
        {
          "name": "dummy",
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 1, "length": 2, "shape": "box", "color": "#ff0000" }
          ],
          "animations": {
            "walk": {
              "duration": 1,
              "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } },
              "events": [ { "time": 0, "name": "step", "string": "left" }, { "time": 0.5, "name": "step", "string": "right" } ]
            },
            "attack": {
              "duration": 0.5,
              "bones": { "arm": { "translate": [ { "time": 0, "x": 0 }, { "time": 0.5, "x": 1, "y": 2 } ] } },
              "events": [ { "time": 0.25, "name": "attack_tracking", "string": "start" }, { "time": 0.5, "name": "done" } ]
            },
            "wave": {
              "bones": { "root": { "rotate": [ { "time": 0, "angle": 10 }, { "time": 0.4, "angle": 20, "curve": "stepped" }, { "time": 0.8, "angle": 30 } ] } }
            }
          }
        }
        """;

    /// <summary>
    /// Parses the text anew on each call, so bones from two calls are different objects. Build a
    /// Skeleton from the data its AnimationState holds, not from a second call.
    /// </summary>
    public static SkeletonData Data() => SkeletonJson.Read(Json, "dummy.json");
}

/// <summary>Records every handler call of the entries it watches, in order, as "kind:animation[:event text]".</summary>
sealed class Recorder
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Call it before the update that starts the entry, or Start is missed. It returns the entry so
    /// that it can wrap a SetAnimation or AddAnimation call.
    /// </summary>
    public TrackEntry Watch(TrackEntry entry)
    {
        entry.Start += e => Calls.Add("start:" + e.Animation.Name);
        entry.Interrupt += e => Calls.Add("interrupt:" + e.Animation.Name);
        entry.End += e => Calls.Add("end:" + e.Animation.Name);
        entry.Complete += e => Calls.Add("complete:" + e.Animation.Name);
        // An event without a string leaves the last part empty, so "done" is recorded as
        // "event:attack:done:".
        entry.Event += (e, ev) => Calls.Add($"event:{e.Animation.Name}:{ev.Data.Name}:{ev.String}");
        return entry;
    }
}
