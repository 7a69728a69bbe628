/*
 * Checks how AnimationLibrary reads controllers from YAML and what it says about bad ones.
 * Mistakes in the text do not throw: they are gathered in a ContentFaults list as "file:line:
 * message", which each test inspects. CheckEvents is a second pass over a controller that has
 * already loaded; it compares the controller's tracks and events with the component types found at
 * each child path. Most tests feed inline text through Parse, while the folder test writes real
 * files to a temporary directory.
 */
using TinyOven.Platform.Animation;
using TinyOven.Platform.Data;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Animation;

public class AnimationLibraryTests
{
    /// <summary>
    /// Each call gets a new library and fault list, so no ids carry over between cases. The faults
    /// are returned unchecked; a test that needs clean text must assert that itself.
    /// </summary>
    private static (AnimationLibrary Library, ContentFaults Faults) Parse(string yaml)
    {
        var library = new AnimationLibrary();
        var faults = new ContentFaults();
        library.Add("animations/t.yaml", yaml, faults);
        return (library, faults);
    }

    [Fact]
    public void ReadsStatesTracksAndEvents()
    {
        var (library, faults) = Parse("""
            oven:
              default: shut
              states:
                shut:
                  length: 0.5
                  loop: true
                  tracks:
                    Door/Handle:
                      rotation: { keys: [[0, [0, 0, 0]], [0.5, [0, 0, 90]]] }
                      enabled.BoxCollider: { keys: [[0, false]] }
                  events:
                    - [0.4, late, 2.5]
                    - [0.1, early, "7"]
                    - [0.1, early2, 7]
            """);
        Assert.Empty(faults);
        var clip = library.Controller("oven")!.States["shut"];
        Assert.True(clip.Loop);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal([("Door/Handle", AnimatedProperty.Rotation), ("Door/Handle", AnimatedProperty.Enabled)],
            clip.Tracks.Select(t => (t.Path, t.Property)));
        // The key `enabled.BoxCollider` is split at the dot: the first part picks the property,
        // the second names the component it applies to.
        Assert.Equal("BoxCollider", clip.Tracks[1].ComponentType);
        // The file lists 'late' first, yet the clip holds its events by time, and the two at 0.1
        // keep their order from the file. Quotes decide the argument's kind: "7" stays a string,
        // while a bare 7 is an int and 2.5 a float.
        Assert.Equal(
            [("early", EventArgKind.String, (object?)"7"), ("early2", EventArgKind.Int, 7), ("late", EventArgKind.Float, 2.5f)],
            clip.Events.Select(e => (e.Method, e.Kind, e.Argument)));
    }

    [Theory]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          wobble: { keys: [[0, 1]] }\n", 8, "unknown property 'wobble'")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          position: { keys: [[0, [1, x]]] }\n", 8, "bad position value")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          active: { keys: [[0, maybe]] }\n", 8, "bad active value 'maybe' (true or false)")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          colour: { keys: [[0, \"#12\"]] }\n", 8, "bad colour value")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          sprite: { interpolation: linear, keys: [[0, x]] }\n", 8, "sprite can only be stepped")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          enabled: { keys: [[0, true]] }\n", 8, "needs 'component: TypeName'")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          scale: { keys: [[0.5, [1, 1]], [0.2, [2, 2]]] }\n", 8, "comes before the previous key")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      events:\n        - [2, late]\n", 7, "event time 2 is outside")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 0\n", 5, "needs a 'length'")]
    [InlineData("a:\n  default: t\n  states:\n    s:\n      length: 1\n", 2, "default state 't' of controller 'a' is not among its states")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      speed: 2\n", 6, "unknown key 'speed'")]
    [InlineData("a:\n  default: [s\n", 3, "")]
    [InlineData("? [a]\n: 1\n", 1, "expected a controller id, got a list")]
    [InlineData("a:\n  default: [s\n  states: {}\n", 2, "an unclosed bracket or quote")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n    ? {x: 1}\n    : 1\n", 6, "expected a state name, got a mapping")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        ? [q]\n        : {}\n", 7, "expected a child path, got a list")]
    [InlineData("a:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          ? [scale]\n          : {}\n", 8, "expected a property name, got a list")]
    public void BadData_IsAFaultWithFileAndLine(string yaml, int line, string message)
    {
        var (_, faults) = Parse(yaml);
        // Single also shows that one mistake does not set off further faults, for instance about
        // the state or controller that holds it.
        var fault = Assert.Single(faults);
        Assert.StartsWith($"animations/t.yaml:{line}: ", fault);
        Assert.Contains(message, fault);
    }

    [Fact]
    public void Load_ReadsEveryFileOfTheFolder_AndADuplicateIdIsAFault()
    {
        var root = Directory.CreateTempSubdirectory("tinyoven-anim-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "animations"));
            const string one = "x:\n  default: s\n  states:\n    s: { length: 1 }\n";
            File.WriteAllText(Path.Combine(root.FullName, "animations", "a.yaml"), one);
            // The second file repeats 'x' and then adds 'y'. The duplicate costs only itself: 'y'
            // must still load. The expected fault names b.yaml as the later one, so it depends on
            // a.yaml being read first.
            File.WriteAllText(Path.Combine(root.FullName, "animations", "b.yaml"), one + "y:\n  default: s\n  states:\n    s: { length: 2 }\n");
            var (library, faults) = AnimationLibrary.Load(root.FullName);
            Assert.Equal(["x", "y"], library.Controllers.Keys.Order());
            var fault = Assert.Single(faults);
            Assert.Equal("animations/b.yaml:1: controller 'x' is defined twice (first at animations/a.yaml:1)", fault);
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            root.Delete(recursive: true);
        }
    }

    private sealed class Actions : Component
    {
        public void Open() { }

        /// <summary>
        /// Private, yet `[0.2, SetStep, 3]` raises no problem below, so the check must look at
        /// non-public methods as well.
        /// </summary>
        private void SetStep(int step) => _ = step;
    }

    [Fact]
    public void CheckEvents_NamesMissingMethodsAndMissingTargets()
    {
        var (library, faults) = Parse("""
            door:
              default: s
              states:
                s:
                  length: 1
                  tracks:
                    Lid:
                      sprite: { keys: [[0, a]] }
                    Hinge:
                      enabled.BoxCollider: { keys: [[0, true]] }
                    Gone:
                      active: { keys: [[0, true]] }
                  events:
                    - [0.1, Open]
                    - [0.2, SetStep, 3]
                    - [0.3, SetStep, "three"]
                    - [0.4, Close]
            """);
        Assert.Empty(faults);
        // Stands in for the object tree. 'Gone' has no entry, so the lookup returns null, which
        // means there is no such child. 'Lid' exists but lacks the SpriteRenderer that its sprite
        // track needs, while 'Hinge' has the collider its track names.
        var paths = new Dictionary<string, Type[]>
        {
            [""] = [typeof(Animator), typeof(Actions)],
            ["Lid"] = [typeof(BoxCollider)],
            ["Hinge"] = [typeof(BoxCollider), typeof(SpriteRenderer)],
        };
        var problems = library.CheckEvents("door", p => paths.GetValueOrDefault(p)).ToList();
        // The exact count matters as much as the messages: it shows that Open, SetStep with an int
        // and the Hinge track raise nothing. The four left are the string passed to SetStep, the
        // missing Close, Lid's sprite and the absent Gone.
        Assert.Equal(4, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("animations/t.yaml:16: ") && p.Contains("SetStep(string)") && p.EndsWith("; Actions has SetStep(int)"));
        Assert.Contains(problems, p => p.StartsWith("animations/t.yaml:17: ") && p.Contains("Close()"));
        Assert.Contains(problems, p => p.StartsWith("animations/t.yaml:8: ") && p.Contains("sprite of 'Lid'"));
        Assert.Contains(problems, p => p.StartsWith("animations/t.yaml:12: ") && p.Contains("'Gone'"));
        // An unknown controller has no place in a file, so its message carries no file and line.
        Assert.Equal(["unknown animation controller 'nope'"], library.CheckEvents("nope", _ => []));
    }
}
