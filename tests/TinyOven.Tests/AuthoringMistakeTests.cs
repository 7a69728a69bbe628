/*
 * Checks the wording, line and number of the faults the content validator gives, mostly by
 * spoiling one thing in a temporary copy of the shipped content. Each table row goes through the
 * same path: copy, edit, look up the expected line in the edited file, validate, compare. The line
 * is looked up after the edit because a slip may add or remove lines above the place where the
 * fault shows. Two further tests make their own changes to a copy, a deleted drawing and files in
 * places the game does not read. The last one runs the validator's command on the shipped content
 * itself, where no fault or warning may appear.
 */
using TinyOven.Platform.Content;

namespace TinyOven.Tests;

/// <summary>
/// The mistakes an author makes in the shipped content, each made once in a copy of it: each must be
/// caught by the validator at the line it is made on, in words that say what to write instead, and one
/// slip must give one fault. The line is found in the edited file, so the table holds as the scenes grow.
/// </summary>
public class AuthoringMistakeTests
{
    /// <summary>One slip: in <c>File</c>, <c>Old</c> becomes <c>New</c> (the first time it stands there).</summary>
    /// <param name="At">The file and the text whose first line the fault must name; null: the edited text's own line.</param>
    public sealed record Mistake(string Name, string File, string Old, string New, string Message, (string File, string Text)? At = null, int Faults = 1)
    {
        /// <summary>
        /// The test runner prints a row through ToString, so a failing row goes by its short name
        /// instead of the record's full dump of old and new text.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first two lines of Butter's entry. Rows use it to put an edit inside that entry, and as
    /// the expected place of a fault that concerns the whole object, which is reported at its
    /// template line.
    /// </summary>
    private const string Butter = "  - template: ingredient\n    name: Butter\n";

    /// <summary>
    /// A row's old text must stand in the named file, and its message is only a part of the
    /// expected fault, which is why some messages stop in the middle of a bracket. A row gives its
    /// own place when the new text is empty, starts above the faulty line, or causes a fault
    /// elsewhere. In the sorting layer row the new text starts at the preset line, one line above
    /// the misspelt name, so the row names the sortingLayerName line instead.
    /// </summary>
    public static TheoryData<Mistake> Mistakes => new()
    {
        new("a particle preset's sprite misspelt", "particles/scene1.yaml", "sprite: particle_dot", "sprite: particle_dott",
            "unknown sprite 'particle_dott' (did you mean 'particle_dot'?)"),
        new("an animation's sprite key misspelt", "animations/scene1.yaml", "[0.7, egg_cracked]", "[0.7, egg_craked]",
            "unknown sprite 'egg_craked' (did you mean 'egg_cracked'?)"),
        new("a particle effect's sorting layer misspelt", "scenes/Scene1.scene.yaml", "preset: finalpart\n        sortingLayerName: layer1", "preset: finalpart\n        sortingLayerName: layerl",
            "'sortingLayerName' on ParticleEffect: unknown sorting layer 'layerl' (did you mean 'layer1'?)", ("scenes/Scene1.scene.yaml", "sortingLayerName: layerl")),
        new("a link name misspelt", "links.yaml", "rateUs:", "rateUS:", "link 'rateUS' is opened by nothing in the game (did you mean 'rateUs'?"),
        new("an object in a walkthrough misspelt", "scripts/scene1_mid.txt", "drag Butter to Bowl", "drag Buter to Bowl",
            "no scene has an object 'Buter' (did you mean 'Butter'?)"),
        new("a scene in a walkthrough misspelt", "scripts/dessert_scene2_walkthrough.txt", "expect scene Scene2\n", "expect scene Scene22\n",
            "expect scene: no scene 'Scene22' (did you mean 'Scene2'?)"),
        new("a script in a chain misspelt", "scripts/dessert_b_full.chain", "dessert_scene2_walkthrough.txt", "dessert_scene2_walktrough.txt",
            "no script 'dessert_scene2_walktrough.txt' beside the chain (did you mean 'dessert_scene2_walkthrough.txt'?)"),
        new("the first scene written as a path", "project.yaml", "firstScene: Splash", "firstScene: ../scenes/Splash",
            "firstScene '../scenes/Splash' is a path; write the scene's name only, as in 'Splash'"),
        new("a draggable whose collider nothing switches on", "scenes/Scene1.scene.yaml", "BoxCollider.size: [2.0, 1.4]\n      BoxCollider.enabled: true\n", "BoxCollider.size: [2.0, 1.4]\n",
            "'Butter' has a Drag but its collider starts off and nothing switches it on", ("scenes/Scene1.scene.yaml", Butter)),
        new("a next button that nothing shows", "scenes/Scene02.scene.yaml", "listofobj_true: [Next, NextHand]", "listofobj_true: [NextHand]",
            "'scene_name' on pizza.nxtbtn leads to 'Scene03', but 'Next' starts inactive and nothing switches it on", ("scenes/Scene02.scene.yaml", "scene_name: Scene03")),
        new("a list a template instance leaves out", "scenes/Scene1.scene.yaml", "      EventFun.listofthings: {5: Bowl/ButterPop, 6: Bowl/ButterPlop}\n", "",
            "'listofthings' on EventFun needs at least 7 elements when butter_fun is bound, has 0", ("scenes/Scene1.scene.yaml", Butter)),
        new("an alias with no anchor", "scenes/Scene1.scene.yaml", "<<: *ingredient", "<<: *ingredent",
            "the alias '*ingredent' names no anchor: an anchor '&ingredent' must come before it in the file (did you mean 'ingredient'?)"),
        new("a key indented too far", "scenes/Scene1.scene.yaml", Butter + "    position:", Butter + "     position:",
            "YAML syntax error: this line reads as more of the value above it: indent a key as far as the keys beside it", ("scenes/Scene1.scene.yaml", "     position: [-3.8, -2.68]")),
        new("a list item out of line", "scenes/Scene1.scene.yaml", Butter + "    position: [-3.8, -2.68]\n", Butter + "    position: [-3.8, -2.68]\n   scale: 0.9\n",
            "YAML syntax error: this line is not in line with the list above it", ("scenes/Scene1.scene.yaml", "   scale: 0.9\n")),
        new("a number in quotes", "scenes/Scene1.scene.yaml", "BoxCollider.size: [2.0, 1.4]", "BoxCollider.size: [\"2.0\", 1.4]",
            "'size' on BoxCollider: \"2.0\" is a number written as a string (in quotes); write 2.0 without the quotes"),
        new("an object renamed that many lists name", "scenes/Scene1.scene.yaml", "  - name: Bowl\n", "  - name: Bowll\n",
            "no object at 'Bowl/DropHint' (did you mean 'Bowll'?); also named at lines", ("scenes/Scene1.scene.yaml", "Bowl/DropHint")),
        new("a template misspelt", "scenes/Scene1.scene.yaml", Butter, "  - template: ingredint\n    name: Butter\n",
            "template 'ingredint' not found (no file content/templates/ingredint.yaml) (did you mean 'ingredient'?)"),
        new("a component type misspelt", "templates/ingredient.yaml", "type: Scale_script", "type: Scale_scrpt",
            "unknown component type 'Scale_scrpt' (did you mean 'Scale_script'?)"),
        new("a field misspelt", "templates/ingredient.yaml", "    sortingOrder: 20", "    sortingOrdr: 20",
            "unknown field 'sortingOrdr' on SpriteRenderer (did you mean 'sortingOrder'?)"),
        new("a tag misspelt", "scenes/Scene1.scene.yaml", "tag: MainCamera", "tag: MainCamra", "unknown tag 'MainCamra' (did you mean 'MainCamera'?)"),
        new("a sound misspelt", "scenes/Scene1.scene.yaml", "clip: tune_dessert", "clip: tune_desert",
            "'clip' on AudioSource: unknown sound 'tune_desert' (did you mean 'tune_dessert'?)"),
    };

    /// <summary>
    /// Runs once for each row, on a copy of its own, so one slip cannot add faults to another row's
    /// count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistake_IsOneFaultAtItsLine_InWordsThatSayWhatToWrite(Mistake m)
    {
        using var copy = new ContentCopy();
        string edited = copy.Replace(m.File, m.Old, m.New);
        // Without a place of its own, a row expects the fault where its new text first stands in
        // the edited file. The new text must therefore not already occur further up, or the wrong
        // line is expected.
        var (atFile, atText) = m.At ?? (m.File, m.New);
        int line = copy.LineOf(atFile, atText);

        var faults = copy.Validate();

        string where = $"content/{atFile}:{line}: ";
        // The count must be exact, so knock-on faults fail the row even when the right fault is
        // among them. Renaming Bowl, for one, must give a single fault that lists the other lines,
        // not one fault for each list that names it.
        Assert.True(faults.Count == m.Faults && faults.Any(f => f.StartsWith(where, StringComparison.Ordinal) && f.Contains(m.Message, StringComparison.Ordinal)),
            $"wanted {m.Faults} fault(s), one at {where}...{m.Message}; got:\n{string.Join("\n", faults)}\n(edited {edited})");
    }

    /// <summary>
    /// Removes the picture and leaves the animation alone, so the fault has to appear where the
    /// sprite is used and not where the file was.
    /// </summary>
    [Fact]
    public void ADeletedDrawing_IsAFaultInEveryAnimationThatShowsIt()
    {
        using var copy = new ContentCopy();
        File.Delete(Path.Combine(copy.Content, "art/kitchen/egg_cracked.svg"));
        var faults = copy.Validate();
        // The closing bracket in the searched text picks out the sprite at the end of a key such
        // as [0.7, egg_cracked].
        Assert.Contains(faults, f => f.StartsWith($"content/animations/scene1.yaml:{copy.LineOf("animations/scene1.yaml", "egg_cracked]")}: ", StringComparison.Ordinal)
            && f.Contains("unknown sprite 'egg_cracked'", StringComparison.Ordinal));
        // The number of faults is left open, but each must be about this sprite. This check also
        // passes on an empty list, so it needs the one above it to prove that a fault was given.
        Assert.All(faults, f => Assert.Contains("unknown sprite 'egg_cracked'", f));
    }

    /// <summary>
    /// Adds four stray files, one for each way of being overlooked: a scene without .scene in its
    /// name, a .yml ending, a sub-folder of scenes, and a .yml among the sounds.
    /// </summary>
    [Fact]
    public void FilesTheGameDoesNotRead_AreWarnings_AndTheContentStaysGood()
    {
        using var copy = new ContentCopy();
        // The strays hold the text of a shipped scene, so that only their names and places give
        // cause for complaint.
        string demo = File.ReadAllText(Path.Combine(copy.Content, "scenes/Demo.scene.yaml"));
        copy.Write("scenes/X.yaml", demo);
        copy.Write("scenes/Y.scene.yml", demo);
        copy.Write("scenes/old/Z.scene.yaml", demo);
        copy.Write("sounds/extra.yml", "pop2: {}\n");

        var output = new StringWriter();
        int code = ContentValidator.ValidateCommand(copy.Content, [], output, [typeof(Drag).Assembly]);

        // Warnings leave the exit code at 0; they show up only in the printed lines.
        Assert.Equal(0, code);
        // The whole list is compared, so the order of the warnings counts as well as their words.
        // Lines marked as notes are dropped first, and the closing line must count the four
        // strays.
        Assert.Equal([
            "content/scenes/X.yaml:1: warning: the game does not read this file: a scene's file is named NAME.scene.yaml (rename it X.scene.yaml)",
            "content/scenes/Y.scene.yml:1: warning: the game does not read this file: data files end in .yaml, not .yml (rename it Y.scene.yaml)",
            "content/scenes/old/Z.scene.yaml:1: warning: the game does not read this file: scenes are read from content/scenes itself, not from its sub-folders",
            "content/sounds/extra.yml:1: warning: the game does not read this file: data files end in .yaml, not .yml (rename it extra.yaml)",
            "content OK (4 warnings)",
        ], output.ToString().TrimEnd().Split('\n').Where(l => !l.Contains(": note: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheShippedContent_HasNoFaultAndNoWarning()
    {
        var output = new StringWriter();
        Assert.Equal(0, ContentValidator.ValidateCommand(RepoPaths.Content, [], output, [typeof(Drag).Assembly]));
        var lines = output.ToString().TrimEnd().Split('\n');
        // The last line must be these words exactly. With warnings it would carry a count in
        // brackets, as in "content OK (4 warnings)", and fail here.
        Assert.Equal("content OK", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains(": warning: ", StringComparison.Ordinal));
    }

    /// <summary>The shipped content copied to a temp folder as ROOT/content, so faults name "content/..." as in the repository.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// Ten digits of a new GUID keep copies apart when several tests run at once.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "tinyoven-mistake-" + Guid.NewGuid().ToString("N")[..10]);

        /// <summary>
        /// Walks the files and makes each one's folder as it goes; making a folder that exists does
        /// nothing. The shipped files are only read, so tests may change or delete anything under
        /// Content.
        /// </summary>
        public ContentCopy()
        {
            Content = Path.Combine(root, "content");
            foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Content, Path.GetRelativePath(RepoPaths.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public string Content { get; }

        /// <summary>
        /// Changes the first exact, case-sensitive match only and returns the path used in the
        /// failure message. An empty new text deletes the old one.
        /// </summary>
        public string Replace(string file, string old, string @new)
        {
            string path = Path.Combine(Content, file);
            string text = File.ReadAllText(path);
            int at = text.IndexOf(old, StringComparison.Ordinal);
            // Stops here when the shipped text has changed. Otherwise the copy would stay unedited
            // and the test would seem to show that the validator had missed a mistake.
            Assert.True(at >= 0, $"content/{file} no longer holds {old}; the table needs a new slip for it");
            File.WriteAllText(path, text[..at] + @new + text[(at + old.Length)..]);
            return $"content/{file}";
        }

        /// <summary>
        /// Makes the folder first, as scenes/old needs, and overwrites a file that is already
        /// there.
        /// </summary>
        public void Write(string file, string text)
        {
            string path = Path.Combine(Content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        /// <summary>The line on which <paramref name="text"/> first starts in the file as it is now.</summary>
        public int LineOf(string file, string text)
        {
            string all = File.ReadAllText(Path.Combine(Content, file));
            int at = all.IndexOf(text.Length == 0 ? "\n" : text, StringComparison.Ordinal);
            Assert.True(at >= 0, $"content/{file} does not hold {text}");
            return all[..at].Count(c => c == '\n') + 1;
        }

        /// <summary>
        /// Builds a new validator at each call, after the edits are on disk. The component types
        /// come from the assembly that holds Drag.
        /// </summary>
        public IReadOnlyList<string> Validate() =>
            new ContentValidator(Content, ComponentRegistry.FromLoadedAssemblies([typeof(Drag).Assembly])).ValidateAll();

        public void Dispose()
        {
            try
            {
                // A folder that cannot be removed because a file in it is in use is left in the
                // temp folder, so that cleaning up does not fail a test whose checks have passed.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
