/*
 * Drives the scene editor and its place writer against a scene written into a copy of the content,
 * and compares the file on disk with the text it began as. The constructor writes the scene,
 * starts a headless host on it and runs one frame. Tests then either move an object and call the
 * writer themselves, or queue pointer and key events and step the engine, which is when the editor
 * acts on them. Changed turns the edits into short lines to compare, so a stray change anywhere in
 * the scene file fails a test.
 */
using System.Numerics;
using TinyOven.Editing;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Input;
using TinyOven.Platform.UI;
using TinyOven.Tests.Walkthroughs;

namespace TinyOven.Tests.Editing;

/// <summary>
/// The scene editor on a small scene of its own, headless: where each kind of object's new place is
/// written (and where it never is), that an undo gives the very bytes back, and that editing keeps the
/// pointer from the game.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class SceneEditorTests : IDisposable
{
    /// <summary>
    /// Each object is a different way of giving, or not giving, a place: none, a plain line, a
    /// template instance in block or in flow form, a merged preset, UI elements. The tests rely on
    /// the exact spacing and comments, and on the coordinates, from which they work out where to
    /// press. The closing quotes set the margin, so an object's keys stand four spaces in.
    /// </summary>
    private const string Scene = """
        # A scene to arrange.
        presets:
          placed: &placed {position: [9, 9]}
        objects:
          - name: Main Camera
            tag: MainCamera
            position: [0, 0, -10]
            components:
              - type: Camera
          - name: Plain          # no position of its own
            components:
              - { type: SpriteRenderer, sprite: demo_square }
          - name: Placed
            position: [1.5, -2]   # keep this comment
            components: [{ type: SpriteRenderer, sprite: demo_circle }]
          - template: demo_badge
            name: Badge
            position: [3, 1]
          - { template: demo_badge, name: Badge2, position: [-3, 1], set: { Shine:scale: 0.5 } }
          - name: Merged
            <<: *placed
            components: [{ type: SpriteRenderer, sprite: demo_circle }]
          - name: Panel
            components:
              - type: Image
                sprite: demo_square
                position: [100, 50]
              - type: Button
                position: [100, 50]
          - name: Scaled
            position: [5, 3]
            scale: 0.5
            components: [{ type: SpriteRenderer, sprite: demo_circle }]
          - name: Held
            position: [-6, -3]
            components:
              - { type: SpriteRenderer, sprite: demo_square }
              - { type: BoxCollider, size: [2, 2] }
              - type: Drag
        """;

    /// <summary>
    /// A new instance is made for each test, so each edits a copy of its own.
    /// </summary>
    private readonly string content = RepoPaths.CopyContent();
    private readonly GameHost host;
    private readonly string scenePath;
    /// <summary>
    /// The template as it was before any edit, kept to prove that moving an instance's child leaves
    /// it alone.
    /// </summary>
    private readonly string templateText;

    public SceneEditorTests()
    {
        // The scene must be on disk before the host starts it by name.
        scenePath = Path.Combine(content, "scenes", "EditMe.scene.yaml");
        File.WriteAllText(scenePath, Scene);
        templateText = File.ReadAllText(Path.Combine(content, "templates", "demo_badge.yaml"));
        host = GameHost.Create(content, new HostOptions
        {
            Headless = true,
            SettingsPath = Path.Combine(Path.GetTempPath(), "tinyoven-edit-" + Guid.NewGuid().ToString("N") + ".json"),
            EngineLog = Log.Silent(),
            GameLog = Log.Silent(),
        });
        Assert.True(host.Start("EditMe"));
        host.Engine.Step(1 / 60f);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// Finds an object in the running scene by its path, as in Badge/Shine. A path that is not
    /// there gives null, in spite of the return type.
    /// </summary>
    private Platform.Scenes.SceneObject At(string path) => host.Engine.Scenes.FindByPath(path)!;

    /// <summary>The lines that differ, as "old => new" (a line added: " => new").</summary>
    private string[] Changed()
    {
        var before = Scene.Split('\n');
        var after = File.ReadAllText(scenePath).Split('\n');
        var diff = new List<string>();
        int i = 0, j = 0;
        // Walks both texts together. Equal lines are passed; if the next new line equals the
        // current old one, a line was added; otherwise the two are paired as a change. The look
        // ahead is one line only: two lines added together would pair the first with an unchanged
        // line and put the rest out of step.
        while (i < before.Length || j < after.Length)
        {
            if (i < before.Length && j < after.Length && before[i] == after[j])
            {
                i++;
                j++;
            }
            else if (j + 1 < after.Length && i < before.Length && after[j + 1] == before[i])
            {
                diff.Add(" => " + after[j++]);
            }
            else
            {
                // When one text has run out, its side is left empty, so lines at the end are still
                // reported.
                diff.Add((i < before.Length ? before[i++] : "") + " => " + (j < after.Length ? after[j++] : ""));
            }
        }
        return [.. diff];
    }

    /// <summary>
    /// Each row holds a path, the new x and y, and the differences expected in the scene file.
    /// Places are written with at most two decimals, so 1.333 becomes 1.33, and whole numbers
    /// without a point.
    /// </summary>
    public static TheoryData<string, float, float, string[]> Places => new()
    {
        { "Placed", 2.5f, -2f, ["    position: [1.5, -2]   # keep this comment =>     position: [2.5, -2]   # keep this comment"] },
        { "Plain", 1.25f, 0.5f, [" =>     position: [1.25, 0.5]"] },
        { "Badge", 3f, 1.333f, ["    position: [3, 1] =>     position: [3, 1.33]"] },
        // A template's child: in the instance's set:, never in the template.
        { "Badge/Shine", 0.5f, 0.4f, [" =>     set: { Shine:position: [0.5, 0.4] }"] },
        { "Badge2/Shine", 0f, 1f, ["  - { template: demo_badge, name: Badge2, position: [-3, 1], set: { Shine:scale: 0.5 } } =>   - { template: demo_badge, name: Badge2, position: [-3, 1], set: { Shine:scale: 0.5, Shine:position: [0, 1] } }"] },
        // A place merged in from a preset is every merger's: the object gets one of its own.
        { "Merged", 8f, 9f, [" =>     position: [8, 9]"] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ANewPlace_IsWrittenWhereTheSceneSetsIt_TouchingNothingElse(string path, float x, float y, string[] expected)
    {
        var obj = At(path);
        // Keeps z as it was, because a row gives only x and y.
        obj.Transform.LocalPosition = new Vector3(x, y, obj.Transform.LocalPosition.Z);
        // Gives back what an undo needs, or null with the reason in error.
        var before = new PlaceWriter(content).Write(host.Sources!, obj, out var error);
        Assert.True(before != null, error);
        Assert.Equal(expected, Changed());
        Assert.Equal(templateText, File.ReadAllText(Path.Combine(content, "templates", "demo_badge.yaml")));
        // What was written builds, and puts the object where it was moved to.
        var scratch = new Platform.Scenes.Engine(new Platform.Scenes.EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent() });
        // Reads the content from disk again and builds it in a separate engine, so the result
        // comes from the written file and not from the object moved in memory.
        var built = ContentSceneSource.LoaderFor(ContentData.Load(content), GameHost.Registry()).LoadFile(scenePath, scratch);
        Assert.Empty(built.Faults);
        var rebuilt = Find(built.Roots, path);
        // The expected place is rounded as the writer rounds it, or the row with 1.333 would fail
        // against 1.33.
        Assert.Equal(new Vector2(MathF.Round(x, 2), MathF.Round(y, 2)), new Vector2(rebuilt.Transform.LocalPosition.X, rebuilt.Transform.LocalPosition.Y));

        PlaceWriter.Undo(before!);
        Assert.Equal(Scene, File.ReadAllText(scenePath));
    }

    /// <summary>
    /// Looks among the roots just built, which do not belong to the host's engine. The first part
    /// of the path names a root and the rest is looked up beneath it: Badge/Shine finds Badge, then
    /// Shine.
    /// </summary>
    private static Platform.Scenes.SceneObject Find(IEnumerable<Platform.Scenes.SceneObject> roots, string path)
    {
        var parts = path.Split('/');
        var obj = roots.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? obj : obj.Transform.Find(string.Join('/', parts[1..]))!.Owner;
    }

    [Fact]
    public void AUiElementsPlace_IsEveryElementOfItsObject()
    {
        var panel = At("Panel");
        foreach (var ui in panel.Components.OfType<UIElement>())
        {
            ui.position += new Vector2(20, -10);
        }
        // The image and the button each have a position line of their own, both at [100, 50].
        // Moving both by (20, -10) must rewrite both lines in one call, or the picture and its
        // clickable area would part.
        Assert.NotNull(new PlaceWriter(content).Write(host.Sources!, panel, out var error));
        Assert.Equal([
            "        position: [100, 50] =>         position: [120, 40]",
            "        position: [100, 50] =>         position: [120, 40]",
        ], Changed());
    }

    [Fact]
    public void WhileEditing_ThePointerMovesThings_AndTheGameHearsNothing_UntilPlayComesBack()
    {
        var editor = host.Engine.AddSystem(new SceneEditor(host));
        var pointer = host.Engine.GetSystem<PointerSystem>()!;
        // Held stands at (-6, -3): 108 canvas pixels a unit from the centre of 1920 x 1080.
        var held = new Vector2(960 - 6 * 108, 540 + 3 * 108);
        pointer.Events.Press(held);
        // Events wait in a queue until the engine steps, so each check comes after a step.
        host.Engine.Step(1 / 60f);
        // The press chooses the object in the editor, while the game's own pointer must have
        // nothing pressed.
        Assert.Null(pointer.Pressed);
        Assert.Equal("Held", editor.Selected?.Name);
        pointer.Events.Move(held + new Vector2(54, 0));
        pointer.Events.Release(held + new Vector2(108, 0));
        // The move and the release are taken in one step, and the release decides: 108 pixels are
        // one unit, so x goes from -6 to -5.
        host.Engine.Step(1 / 60f);
        Assert.Equal(["    position: [-6, -3] =>     position: [-5, -3]"], Changed());

        // A nudge a pixel up, then Ctrl+Z: the file as the drag left it.
        pointer.EditorKeys!.Press(EditorKey.Up, shift: false, ctrl: false);
        host.Engine.Step(1 / 60f);
        // One pixel is 1/108 of a unit, about 0.009, so y goes from -3 to -2.991 and is written as
        // -2.99.
        Assert.Equal(["    position: [-6, -3] =>     position: [-5, -2.99]"], Changed());
        pointer.EditorKeys.Press(EditorKey.Undo, shift: false, ctrl: true);
        host.Engine.Step(1 / 60f);
        // The undo takes back the nudge alone; the drag before it stays in the file.
        Assert.Equal(["    position: [-6, -3] =>     position: [-5, -3]"], Changed());

        pointer.EditorKeys.Press(EditorKey.Toggle, shift: false, ctrl: false);
        host.Engine.Step(1 / 60f);
        // Held now stands one unit further right, so the press has to go there. With editing off,
        // the same kind of press reaches the game.
        pointer.Events.Press(held + new Vector2(108, 0));
        host.Engine.Step(1 / 60f);
        Assert.Equal("Held", pointer.Pressed?.Name);
    }

    [Fact]
    public void TheCornerSquareOfAChosenSprite_ScalesIt_AndTheScaleIsWrittenAsItWasGiven()
    {
        host.Engine.AddSystem(new SceneEditor(host));
        var pointer = host.Engine.GetSystem<PointerSystem>()!;
        // Scaled: 1.6 units of picture at 0.5, centred at (5, 3); its lower right corner 0.4 units off.
        var centre = new Vector2(960 + 5 * 108, 540 - 3 * 108);
        // The sprite has to be chosen, and a frame run, before its corner can be taken hold of.
        pointer.Events.Tap(centre);
        host.Engine.Step(1 / 60f);
        var handle = centre + new Vector2(0.4f * 108, 0.4f * 108);
        pointer.Events.Press(handle);
        host.Engine.Step(1 / 60f);
        pointer.Events.Move(handle + new Vector2(20, 20));
        // The release is twice as far from the centre as the press, 86.4 pixels against 43.2 each
        // way, so the scale doubles from 0.5 to 1.
        pointer.Events.Release(centre + 2 * (handle - centre));
        host.Engine.Step(1 / 60f);
        Assert.Equal(["    scale: 0.5 =>     scale: 1"], Changed());
        // Scaling works about the centre, so the position must not change.
        Assert.Equal(new Vector3(5, 3, 0), At("Scaled").Transform.LocalPosition);

        // A sprite that gives no scale gets one of its own line.
        var placed = new Vector2(960 + 1.5f * 108, 540 + 2 * 108);
        pointer.Events.Tap(placed);
        host.Engine.Step(1 / 60f);
        // Placed is at full scale, so its corner is 0.8 units off. Letting go at 0.4 halves the
        // scale to 0.5.
        pointer.Events.Press(placed + new Vector2(0.8f * 108, 0.8f * 108));
        pointer.Events.Release(placed + new Vector2(0.4f * 108, 0.4f * 108));
        host.Engine.Step(1 / 60f);
        host.Engine.Step(1 / 60f);
        // The first sprite's change is still in the file, so the new line is looked for among the
        // differences instead of being the only one.
        Assert.True(Changed().Contains(" =>     scale: 0.5"), string.Join("\n", Changed()));
    }

    [Fact]
    public void TheCamerasView_IsDraggedAndZoomed_IntoTheCamerasOwnLines()
    {
        host.Engine.AddSystem(new SceneEditor(host));
        var pointer = host.Engine.GetSystem<PointerSystem>()!;
        // Puts the editor on the camera, so that the drag below moves the view and not an object.
        pointer.EditorKeys!.Press(EditorKey.Camera, shift: false, ctrl: false);
        host.Engine.Step(1 / 60f);
        // A drag of 108 canvas pixels to the right takes the scene along: the camera goes a unit left.
        pointer.Events.Press(new Vector2(960, 540));
        pointer.Events.Release(new Vector2(1068, 540));
        host.Engine.Step(1 / 60f);
        Assert.Equal(["    position: [0, 0, -10] =>     position: [-1, 0, -10]"], Changed());

        pointer.EditorKeys.Press(EditorKey.ZoomIn, shift: false, ctrl: false);
        host.Engine.Step(1 / 60f);
        // The view is 1080 pixels high at 108 a unit, or 10 units, which is a size of 5; one press
        // brings it to 4.5. The scene gives no size, so a line is added under the Camera
        // component.
        Assert.Equal(["    position: [0, 0, -10] =>     position: [-1, 0, -10]", " =>         orthographicSize: 4.5"], Changed());
    }

    [Fact]
    public void EditingWithAThingChosen_AllocatesNothingAFrame()
    {
        host.Engine.AddSystem(new SceneEditor(host));
        var pointer = host.Engine.GetSystem<PointerSystem>()!;
        // A press and release on the same spot choose the object without moving it.
        pointer.Events.Press(new Vector2(960 - 6 * 108, 540 + 3 * 108));
        pointer.Events.Release(new Vector2(960 - 6 * 108, 540 + 3 * 108));
        // Long enough for the pools to grow and the code that runs every frame to settle.
        for (int i = 0; i < 60 * 7; i++)
        {
            // Runs 420 frames, seven seconds of game time, before anything is measured.
            host.Engine.Step(1 / 60f);
        }
        // Counts what this thread has allocated in total, so a collection in between does not
        // lower the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            host.Engine.Step(1 / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The sum over 300 frames must be exactly 0, so even a rare allocation fails. The message
        // gives the average: 3000 bytes in all would read as 10.0 a frame.
        Assert.True(allocated == 0, $"{allocated / 300.0:F1} bytes a frame");
    }
}
