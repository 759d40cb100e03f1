/*
 * Checks how SkeletonJson turns JSON text into SkeletonData and how it reports bad input. Read
 * throws a SkeletonDataException whose message starts with the given file name, while Load takes a
 * path, logs the fault and returns null. The good-input tests look at links between objects, event
 * order and the lenient syntax.
 */
using Arena.Engine.Animation;
using Arena.Engine.Maths;

namespace Arena.Engine.Tests.Animation;

public class SkeletonJsonTests
{
    [Fact]
    public void Reads_bones_animations_and_events()
    {
        var data = Fixtures.Data();
        Assert.Equal("dummy", data.Name);
        Assert.Equal(["root", "arm"], data.Bones.Select(b => b.Name));
        // Parents are linked by reference: the arm's Parent is the very object in the Bones list.
        Assert.Same(data.Bones[0], data.Bones[1].Parent);
        Assert.Equal(BoneShape.Box, data.Bones[1].Shape);
        Assert.Equal(Color.red, data.Bones[1].Color);
        Assert.Equal(0.8f, data.FindAnimation("wave")!.Duration);
        var attack = data.FindAnimation("attack")!;
        Assert.Equal(["attack_tracking", "done"], attack.Events.Select(e => e.Data.Name));
        Assert.Equal("start", attack.Events[0].String);
    }

    /// <summary>
    /// Each row holds a single fault, and the expected text is a fragment of the message that
    /// locates it. In the first row key 1 at 0.2 s comes after key 0 at 0.5 s, so key times may not
    /// run backwards. In the last row the trailing comma is allowed; the missing closing brace is
    /// what makes it invalid.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "run": { "bones": { "a": { "rotate": [ { "time": 0.5 }, { "time": 0.2 } ] } } } } }""", "animation 'run', bone 'a', rotate key 1")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "run": { "bones": { "a": { "scale": [ { "time": 0, "x": "big" } ] } } } } }""", "animation 'run', bone 'a', scale key 0: \"x\" must be a finite number")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "run": { "bones": { "b": { } } } } }""", "animation 'run', bone 'b': no such bone")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "z" } ] }""", "bone 'a': parent 'z'")]
    [InlineData("""{ "bones": [ { "name": "a", "lenght": 1 } ] }""", "unknown property \"lenght\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "hit": { "duration": 0.1, "events": [ { "time": 0.3, "name": "x" } ] } } }""", "animation 'hit': \"duration\" 0.1 is shorter")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "hit": { "events": [ { "time": 0.3 } ] } } }""", "animation 'hit', event 0: \"name\" is missing")]
    [InlineData("""{ "bones": [ ] }""", "\"bones\" must be a non-empty list")]
    [InlineData("""{ "bones": [ { "name": "a", } ], """, "not valid JSON")]
    public void Faults_name_the_file_and_the_place(string json, string expected)
    {
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Load_logs_one_line_and_returns_null_for_a_bad_or_missing_file()
    {
        string path = Path.Combine(Path.GetTempPath(), $"skeleton-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "bones": [ { "name": "a", "shape": "star" } ] }""");
        using var log = new LogCapture();
        Assert.Null(SkeletonJson.Load(path));
        // Nothing creates this second path, so it covers the missing file; together the two loads
        // must give exactly two errors, in call order.
        Assert.Null(SkeletonJson.Load(path + ".missing"));
        File.Delete(path);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("shape 'star'", log.Errors[0]);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        var data = SkeletonJson.Read("""
            // hand-written
            { "bones": [ { "name": "a", }, ], }
            """, "hero.json");
        // The JSON has no name of its own, so the skeleton takes the file name without its
        // extension.
        Assert.Equal("hero", data.Name);
    }
}
