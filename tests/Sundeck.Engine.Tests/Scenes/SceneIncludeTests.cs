/*
 * Loads scenes split over several YAML files from a real temporary folder and checks either the
 * joined scene or the exact errors. A test writes its files with _dir.Write, keeps the root's path
 * and hands it to the loader: through YamlSceneSource.Load and World.LoadScene for a good scene,
 * through TryLoad for a faulty one. Errors are compared with line and column, so shifting a
 * character in the YAML text shifts the expected numbers too. xUnit creates the class anew for
 * each test case, so cases share no files.
 */
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Scenes.Reading;
using Sundeck.Engine.Scenes;
using static Sundeck.Engine.Tests.Scenes.SceneFixtures;

namespace Sundeck.Engine.Tests.Scenes;

/// <summary>A scene made of several files: included templates and objects join it; faults name the file they are in.</summary>
public sealed class SceneIncludeTests : IDisposable
{
    private readonly TempSceneDir _dir = new();
    private readonly SceneLoader _loader = new(typeof(SceneFixtures).Assembly);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Gives the same path that Write returns for a name, but writes nothing, so it also serves for
    /// files that must not exist, such as parts/gone.
    /// </summary>
    private string Shown(string name) => Path.Combine(_dir.Scenes, name + ".yaml");

    /// <summary>
    /// References point into other files: stage0 names Bill, which it does not include itself, and
    /// Root, which joins after Pad. Both resolve only if references are bound once the whole set of
    /// files is joined.
    /// </summary>
    [Fact]
    public void Included_templates_and_objects_join_the_scene_before_the_files_own_and_reach_across_files()
    {
        _dir.Write("venue/templates", """
            templates:
              - name: Bill
                components:
                  - FxSpawner: { id: 1 }
            """);
        _dir.Write("venue/ui", """
            objects:
              - name: UI
                children:
                  - name: Wallet
                    components:
                      - FxSpawner: { id: 2 }
            """);
        _dir.Write("venue/stage0", """
            include: [ui.yaml]
            objects:
              - name: Pad
                components:
                  - FxMover: { _spawner: "@UI/Wallet", target: "@Templates/Bill", anchor: "@Root" }
            """);
        // The include list comes after objects, yet the included objects still go first. The ./
        // spells ui.yaml differently from stage0's include; both must come down to one file, or UI
        // would join twice.
        string root = _dir.Write("venue", """
            objects:
              - name: Root
                components:
                  - FxSpawner: { template: "@Templates/Bill", _mover: "@Pad", id: 3 }
            include:
              - venue/templates.yaml
              - venue/stage0.yaml
              - venue/./ui.yaml
            """);

        YamlSceneSource source = YamlSceneSource.Load(root, _loader);
        Scene scene = new World().LoadScene(source);

        // Included files in include order (depth first, each file once), then the file's own objects.
        Assert.Equal(["UI", "UI/Wallet", "Pad", "Root"], scene.Objects.Select(static o => o.Path));
        // Files are listed as they are opened, so stage0 stands before the ui file it includes.
        // Objects go the other way round: UI joins before Pad, because a file's includes join
        // before its own objects.
        Assert.Equal([root, Shown("venue/templates"), Shown("venue/stage0"), Shown("venue/ui")], source.File.Files);
        var pad = scene.Find("Pad")!.GetComponent<FxMover>()!;
        Assert.Same(scene.Find("UI/Wallet")!.GetComponent<FxSpawner>(), pad._spawner);
        Assert.Same(scene.FindTemplate("Bill"), pad.target);
        Assert.Same(scene.Find("Root")!.Transform, pad.anchor);
        Assert.Same(pad, scene.Find("Root")!.GetComponent<FxSpawner>()!._mover);
    }

    /// <summary>
    /// Positions count from 1 and point at the faulty part: in the first row 19 characters precede
    /// the key sped, hence column 20, while the second row gives column 28, where the value of
    /// target starts. An empty position skips that check; an empty object path means the error
    /// names no object.
    /// </summary>
    public static TheoryData<string, string, string, string> FaultsInIncludedFiles => new()
    {
        // text of venue/part.yaml, "line:column", object path, message fragment
        { "objects:\n  - name: A\n    components:\n      - FxMover: { sped: 3 }\n", "4:20", "A", "unknown field 'sped' on FxMover (did you mean 'speed'?)" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: { target: \"@Nowhere\" }\n", "4:28", "A", "dangling reference '@Nowhere'" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: { limit: -1 }\n", "4:27", "A", "setting 'Limit' on FxMover failed" },
        { "objects:\n  - name: A\n    position: [1, 2\n", "", "", "YAML syntax error" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: { target: *root }\n", "4:28", "", "The anchor 'root' does not exists" },
        { "templates: []\nstages: []\n", "2:1", "", "unknown top-level key 'stages'" },
        { "", "1:1", "", "the file is empty: an included file holds 'templates:', 'objects:' or 'include:'" },
        { "# nothing but a comment\n", "1:1", "", "the file is empty: an included file holds" },
        { "include: [../../../outside.yaml]\n", "1:11", "", "reaches outside the scene's folder" },
        { "include: [/etc/hostname.yaml]\n", "1:11", "", "paths are relative to the including file, not absolute" },
        { "include: [notes.txt]\n", "1:11", "", "an included scene file ends in .yaml or .yml" },
        { "include: [\"\"]\n", "1:11", "", "an include entry names a file" },
        { "include: part2.yaml\n", "1:10", "", "'include' expects a list of files" },
    };

    [Theory]
    [MemberData(nameof(FaultsInIncludedFiles))]
    public void A_fault_inside_an_included_file_names_that_file_line_column_and_object_path(string part, string where, string path, string fragment)
    {
        // The part is written first, so an empty part still exists as a file.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_dir.Scenes, "venue")).FullName, "part.yaml"), part);
        // The root is free of faults, so the single error must come from the part. Its anchor
        // &root is there for the *root row: an anchor belongs to one YAML file, and the part
        // cannot use it through the include.
        string root = _dir.Write("venue", "x-a: &root { speed: 1 }\ninclude: [venue/part.yaml]\nobjects:\n  - name: Main\n");

        Assert.False(_loader.TryLoad(root, out SceneFile? loaded, out IReadOnlyList<SceneError> errors));

        Assert.Null(loaded);
        SceneError error = Assert.Single(errors);
        Assert.Contains(fragment, error.Message);
        Assert.Equal(Shown("venue/part"), error.File);
        Assert.Equal(path, error.ObjectPath);
        if (where.Length > 0) Assert.StartsWith($"{Shown("venue/part")}:{where}: ", error.ToString());
    }

    [Fact]
    public void A_duplicate_root_across_files_names_the_file_of_the_first()
    {
        _dir.Write("a", "objects:\n  - name: Deck\n");
        string root = _dir.Write("venue", "include: [a.yaml]\nobjects:\n  - name: Deck\n");

        Assert.False(_loader.TryLoad(root, out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal($"{root}:3:5: Deck: duplicate object name 'Deck' (first at {Shown("a")}:2): sibling names must differ so paths are unique",
            Assert.Single(errors).ToString());
    }

    /// <summary>
    /// Reading order differs from joining order. The root is read first, so its fault leads the
    /// list, although the objects of b, the deepest include, are the first to join.
    /// </summary>
    [Fact]
    public void Faults_of_several_files_come_file_by_file_in_reading_order_and_rules_report_in_the_right_file()
    {
        var loader = new SceneLoader(typeof(SceneFixtures).Assembly);
        // Both spawners carry id 7 from the start, yet the first load is not expected to report
        // it: while the type FxMovr is unknown, the list holds just the two file faults.
        _dir.Write("b", "objects:\n  - name: B\n    components:\n      - FxSpawner: { id: 7 }\n      - FxMovr\n");
        _dir.Write("a", "include: [b.yaml]\nobjects:\n  - name: A\n    components:\n      - FxSpawner: { id: 7 }\n");
        string root = _dir.Write("venue", "include: [a.yaml]\nobjects:\n  - name: Root\n    components:\n      - FxMover: { speed: x }\n");

        Assert.False(loader.TryLoad(root, out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal(
        [
            $"{root}:5:27: Root: field 'speed' on FxMover: expected a number, got 'x'",
            $"{Shown("b")}:5:9: B: unknown component type 'FxMovr' (did you mean 'FxMover'?)",
        ], errors.Select(static e => e.ToString()));

        // Once the type is fixed, the game rule sees both spawners and reports the second where it was written.
        _dir.Write("b", "objects:\n  - name: B\n    components:\n      - FxSpawner: { id: 7 }\n");
        _dir.Write("venue", "include: [a.yaml]\nobjects:\n  - name: Root\n");
        Assert.False(loader.TryLoad(root, out _, out errors));
        Assert.Equal($"{Shown("a")}:5:9: A: spawner id 7 is also used by B", Assert.Single(errors).ToString());
    }

    /// <summary>
    /// The braces are plain text that the test fills in, because the temporary path is known only
    /// at run time. In the last row the root leads into the loop without being part of it, so the
    /// message starts at a.
    /// </summary>
    public static TheoryData<string, string, string, string> Cycles => new()
    {
        // file that closes the cycle, "line:column" in it, message: files named from the first one read again
        { "a", "1:11", "include: [venue.yaml]\nobjects: []\n", "include cycle: {root} includes {a} includes {root}" },
        { "a", "1:11", "include: [a.yaml]\nobjects: []\n", "include cycle: {a} includes {a}" },
        { "b", "1:11", "include: [a.yaml]\nobjects: []\n", "include cycle: {a} includes {b} includes {a}" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void An_include_cycle_is_refused_naming_the_files(string closing, string where, string text, string message)
    {
        _dir.Write("a", "include: [b.yaml]\nobjects: []\n");
        _dir.Write("b", "objects: []\n");
        // Replaces one of the two files just written, which turns a chain that ends into a loop;
        // written earlier, it would be overwritten itself.
        _dir.Write(closing, text);
        string root = _dir.Write("venue", "include: [a.yaml]\nobjects: []\n");

        Assert.False(_loader.TryLoad(root, out _, out IReadOnlyList<SceneError> errors));

        string expected = message.Replace("{root}", root).Replace("{a}", Shown("a")).Replace("{b}", Shown("b"));
        Assert.Equal($"{Shown(closing)}:{where}: {expected}", Assert.Single(errors).ToString());
    }

    [Fact]
    public void A_missing_include_names_the_including_file_and_the_missing_one()
    {
        _dir.Write("parts/a", "include: [gone.yaml]\nobjects: []\n");
        string root = _dir.Write("venue", "include: [parts/a.yaml]\nobjects: []\n");

        Assert.False(_loader.TryLoad(root, out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal($"{Shown("parts/a")}:1:11: included file '{Shown("parts/gone")}' does not exist", Assert.Single(errors).ToString());
    }

    [Fact]
    public void An_include_that_is_a_folder_or_links_outside_the_scenes_folder_is_refused()
    {
        Directory.CreateDirectory(Path.Combine(_dir.Scenes, "dir.yaml"));
        string outside = Path.Combine(_dir.Root, "secret.yaml");
        File.WriteAllText(outside, "objects: []\n");
        // Both links have paths inside the scenes folder and targets outside it, so only following
        // the link, for the file itself or for a folder on the way, shows where they lead.
        File.CreateSymbolicLink(Path.Combine(_dir.Scenes, "link.yaml"), outside);
        Directory.CreateSymbolicLink(Path.Combine(_dir.Scenes, "linked"), _dir.Root);
        // This link stays inside the scenes folder and must be accepted, which shows in the
        // absence of a fourth error below.
        File.CreateSymbolicLink(Path.Combine(_dir.Scenes, "inside.yaml"), Path.Combine(_dir.Scenes, "b.yaml"));
        _dir.Write("b", "objects:\n  - name: B\n");
        string root = _dir.Write("venue", "include: [dir.yaml, link.yaml, linked/secret.yaml, inside.yaml]\nobjects: []\n");

        Assert.False(_loader.TryLoad(root, out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal(
        [
            $"{root}:1:11: cannot read included file '{Shown("dir")}': it is a folder, not a scene file",
            $"{root}:1:21: include 'link.yaml' reaches outside the scene's folder '{_dir.Scenes}'",
            $"{root}:1:32: include 'linked/secret.yaml' reaches outside the scene's folder '{_dir.Scenes}'",
        ], errors.Select(static e => e.ToString()));
    }

    [Fact]
    public void Includes_nest_at_most_the_cap_deep()
    {
        int depth = SceneFileSet.MaxIncludeDepth;
        // Chain file i includes file i + 1. With a cap of 3, say, root, f1 and f2 make three
        // files, and f2 is refused f3. The last file is written so that the error cannot be a
        // missing file; its own include has no target, which goes unnoticed because it is not
        // read.
        for (int i = 1; i <= depth; i++) _dir.Write($"chain/f{i}", $"include: [f{i + 1}.yaml]\nobjects:\n  - name: O{i}\n");
        string root = _dir.Write("venue", "include: [chain/f1.yaml]\n");

        Assert.False(_loader.TryLoad(root, out _, out IReadOnlyList<SceneError> errors));

        // The root is the first file of the chain; the file at the cap may not include one more.
        Assert.Equal($"{Shown($"chain/f{depth - 1}")}:1:11: includes nest deeper than {depth} files here: '{Shown($"chain/f{depth}")}' is not read",
            Assert.Single(errors).ToString());
    }

    /// <summary>
    /// Both a and b pull in shared.yaml, yet Bill must exist once: the reference in b has to give
    /// the same instance that FindTemplate returns.
    /// </summary>
    [Fact]
    public void A_file_included_twice_joins_once_and_a_root_of_includes_only_is_a_scene()
    {
        _dir.Write("shared", "templates:\n  - name: Bill\n");
        _dir.Write("a", "include: [shared.yaml]\nobjects:\n  - name: A\n");
        _dir.Write("b", "include: [shared.yaml]\nobjects:\n  - name: B\n    components:\n      - FxSpawner: { template: \"@Templates/Bill\" }\n");
        string root = _dir.Write("venue", "include: [a.yaml, b.yaml]\n");

        Scene scene = new World().LoadScene(YamlSceneSource.Load(root, _loader));

        Assert.Equal(["A", "B"], scene.Objects.Select(static o => o.Path));
        Assert.Same(scene.FindTemplate("Bill"), scene.Find("B")!.GetComponent<FxSpawner>()!.template);
    }
}
