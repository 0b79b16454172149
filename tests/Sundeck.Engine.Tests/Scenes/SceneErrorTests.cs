/*
 * Feeds broken scene files to the loader and checks the errors that come back: text, position,
 * object path, number and order. A table of one-fault scenes runs through a single theory;
 * separate tests cover several faults in one file, nameless objects, scene rules, a missing file
 * and SceneChecker's lines. The YAML is written to a temporary directory first, since the loader
 * takes a path. Expected lines and columns count from 1 and follow the exact layout of the YAML
 * strings, so a moved space changes them.
 */
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Scenes.Checking;
using Sundeck.Engine.Scenes;

namespace Sundeck.Engine.Tests.Scenes;

/// <summary>Every kind of fault in a scene file is reported with the file, line, column and object path.</summary>
public sealed class SceneErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the directory and the
    /// loader are not shared between cases.
    /// </summary>
    private readonly TempSceneDir _dir = new();
    /// <summary>
    /// Fixture components such as FxMover are found through the assembly given here. Engine types
    /// such as BoxCollider resolve too, without being named to the loader.
    /// </summary>
    private readonly SceneLoader _loader = new(typeof(SceneFixtures).Assembly);

    /// <summary>
    /// xUnit calls this after each test case, also after a failed one.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    /// <summary>A small scene whose first component's fields are <paramref name="fields"/> (they start at line 4, column 20).</summary>
    private static string WithFields(string fields) => $$"""
        objects:
          - name: A
            components:
              - FxMover: { {{fields}} }
          - name: B
            components:
              - FxSpawner: {}
              - BoxCollider: {}
              - SphereCollider: {}
            children:
              - name: C
        """;

    public static TheoryData<string, string, string, string> Faults => new()
    {
        // yaml, "line:column", object path, message fragment
        { WithFields("sped: 3"), "4:20", "A", "unknown field 'sped' on FxMover (did you mean 'speed'?)" },
        { WithFields("speed: fast"), "4:27", "A", "field 'speed' on FxMover: expected a number, got 'fast'" },
        { WithFields("speed: \"3\""), "4:27", "A", "expected a number, got the text \"3\"" },
        { WithFields("offset: [1, 2]"), "4:28", "A", "field 'offset' on FxMover: expected a 3-vector [x, y, z], got a list of 2 items" },
        { WithFields("size: [1, 2, 3]"), "4:26", "A", "expected a 2-vector [x, y], got a list of 3 items" },
        { WithFields("turn: [0, x, 0]"), "4:30", "A", "field 'turn' on FxMover: expected a number, got 'x'" },
        { WithFields("kind: Medium"), "4:26", "A", "expected one of Slow, Fast, VeryFast, got 'Medium'" },
        { WithFields("count: 1.5"), "4:27", "A", "expected a whole number (Int32), got '1.5'" },
        { WithFields("count: 99999999999"), "4:27", "A", "99999999999 is out of range for Int32" },
        { WithFields("maybe: x"), "4:27", "A", "field 'maybe' on FxMover: expected a whole number (Int32)" },
        { WithFields("flag: yes"), "4:26", "A", "expected true or false, got 'yes'" },
        { WithFields("tint: [1, 0]"), "4:26", "A", "expected a colour" },
        { WithFields("tint: \"#ff00\""), "4:26", "A", "expected a colour" },
        { WithFields("steps: [1, x, 3]"), "4:31", "A", "field 'steps' on FxMover, item 2: expected a whole number (Int32), got 'x'" },
        { WithFields("weights: 3"), "4:29", "A", "expected a list of Single" },
        { WithFields("table: { a: 1 }"), "4:27", "A", "a Dictionary<String, Int32> cannot be written in a scene file" },
        { WithFields("pings: 3"), "4:20", "A", "'pings' on FxMover is run-time state, not scene data" },
        { WithFields("_hidden: 1"), "4:20", "A", "'_hidden' on FxMover is not public" },
        { WithFields("said: x"), "4:20", "A", "'Said' on FxMover is read-only" },
        { WithFields("limit: -1"), "4:27", "A", "setting 'Limit' on FxMover failed: the limit cannot be negative" },
        { WithFields("settings: { dela: 1 }"), "4:32", "A", "unknown field 'dela' on FxMover.Tuning (did you mean 'delay'?)" },
        { WithFields("settings: { kind: 3.5 }"), "4:38", "A", "field 'kind' on FxMover.Tuning: expected one of Slow, Fast, VeryFast" },
        { WithFields("settings: 3"), "4:30", "A", "expected a map of FxMover.Tuning fields" },

        // references
        { WithFields("target: \"@B/D\""), "4:28", "A", "dangling reference '@B/D': 'B' has no child 'D'" },
        { WithFields("target: \"@Bee\""), "4:28", "A", "dangling reference '@Bee': no root object 'Bee' among the scene's objects" },
        { WithFields("target: \"@BC\""), "4:28", "A", "no root object 'BC' among the scene's objects" },
        { WithFields("target: \"@B/C\", anchor: \"@B/c\""), "4:44", "A", "'B' has no child 'c' (did you mean 'C'?)" },
        { WithFields("lable: x"), "4:20", "A", "unknown field 'lable' on FxMover (did you mean 'label'?)" },
        { WithFields("target: B"), "4:28", "A", "expected a reference \"@Path/To/Object\" or \"@Path:Type\", got 'B'" },
        { WithFields("target: \"@B:FxSpawner\""), "4:28", "A", "the field holds a GameObject, not a component: drop ':FxSpawner'" },
        { WithFields("anchor: \"@B:FxSpawner\""), "4:28", "A", "the field holds a Transform, not a component" },
        { WithFields("_spawner: \"@A:FxMover\""), "4:30", "A", "field '_spawner' on FxMover: FxMover is not a FxSpawner" },
        { WithFields("_spawner: \"@A\""), "4:30", "A", "'A' has no FxSpawner" },
        { WithFields("_spawner: \"@B:FxSpinner\""), "4:30", "A", "unknown component type 'FxSpinner' (did you mean 'FxSpawner'?)" },
        { WithFields("_collider: \"@B\""), "4:31", "A", "'B' has 2 Collider components: a reference needs exactly one" },
        { WithFields("_collider: \"@B/C\""), "4:31", "A", "'B/C' has no Collider" },
        { WithFields("points: [\"@B\", \"@C\"]"), "4:35", "A", "field 'points' on FxMover, item 2: dangling reference '@C'" },
        { WithFields("target: \"@.\""), "4:28", "A", "'.' means the template root, and this object is not in a template" },
        { WithFields("target: \"@Templates/Car\""), "4:28", "A", "no root object 'Car' among the templates" },

        // editor events
        { WithFields("onDone: [{ target: \"@B:FxSpawner\", method: Pong }]"), "4:63", "A", "FxSpawner has no public method 'Pong' (did you mean 'Ping'?)" },
        { WithFields("onDone: [{ target: \"@A:FxMover\", method: Add }]"), "4:61", "A", "field 'onDone' on FxMover, call 1: FxMover.Add takes an argument: add 'arg: value'" },
        { WithFields("onDone: [{ target: \"@A\", method: Ping, arg: 3 }]"), "4:53", "A", "FxMover.Ping takes no argument: remove 'arg'" },
        { WithFields("onDone: [{ target: \"@A\", method: Add, arg: x }]"), "4:63", "A", "call 1, arg of FxMover.Add: expected a whole number (Int32), got 'x'" },
        { WithFields("onDone: [{ target: \"@A\", method: Pair, arg: 2 }]"), "4:53", "A", "FxMover.Pair takes 2 arguments: an event call passes none or one" },
        { WithFields("onDone: [{ target: \"@A\", method: Twice, arg: 2 }]"), "4:53", "A", "FxMover.Twice has 2 one-argument overloads" },
        { WithFields("onDone: [{ target: \"@B\", method: Fly }]"), "4:39", "A", "no component of 'B' has a public method 'Fly'" },
        { WithFields("onDone: [{ target: \"@B:BoxCollider\", method: Ping }]"), "4:65", "A", "BoxCollider has no public method 'Ping'" },
        { WithFields("onDone: [{ method: Ping }]"), "4:29", "A", "call 1: needs a 'target: \"@Path:Type\"'" },
        { WithFields("onDone: [{ target: \"@A\", method: Ping, args: 1 }]"), "4:59", "A", "unknown key 'args' (did you mean 'arg'?)" },
        { WithFields("onDone: [{ target: \"@Nope:FxMover\", method: Ping }]"), "4:39", "A", "dangling reference '@Nope:FxMover'" },
        { WithFields("onDone: 3"), "4:28", "A", "field 'onDone' on FxMover: expected a list of calls" },

        // components
        { "objects:\n  - name: A\n    components:\n      - FxMovr: {}\n", "4:9", "A", "unknown component type 'FxMovr' (did you mean 'FxMover'?)" },
        { "objects:\n  - name: A\n    components:\n      - Collider: {}\n", "4:9", "A", "Collider cannot be added to an object" },
        { "objects:\n  - name: A\n    components:\n      - FxTwin: {}\n", "4:9", "A", "component type 'FxTwin' is ambiguous (Sundeck.Engine.Tests.Scenes.SceneFixtures.FxTwin, Sundeck.Engine.Tests.Scenes.SceneFixtures.Other.FxTwin): write its full name" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: 3\n", "4:18", "A", "the fields of FxMover are a map" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: {}\n        FxSpawner: {}\n", "4:9", "A", "a component entry is one 'TypeName: { field: value, ... }'" },
        { "objects:\n  - name: A\n    components: FxMover\n", "3:17", "A", "'components' expects a list" },

        // objects
        { "objects:\n  - name: A\n    children:\n      - name: C\n      - name: D\n      - name: C\n", "6:9", "A/C", "duplicate object name 'C' (first at line 4)" },
        { "objects:\n  - name: A\n  - name: A\n", "3:5", "A", "duplicate object name 'A' (first at line 2)" },
        { "objects:\n  - name: A\n    positon: [0, 0, 0]\n", "3:5", "A", "unknown key 'positon' on an object (did you mean 'position'?)" },
        { "objects:\n  - name: A\n    position: [0, 1]\n", "3:15", "A", "'position': expected a 3-vector [x, y, z], got a list of 2 items" },
        { "objects:\n  - name: A\n    scale: big\n", "3:12", "A", "'scale' (a number or [x, y, z]): expected a 3-vector" },
        { "objects:\n  - name: A\n    rotation: [0, 90]\n", "3:15", "A", "'rotation': expected Euler angles in degrees [x, y, z]" },
        { "objects:\n  - name: A\n    active: maybe\n", "3:13", "A", "'active': expected true or false, got 'maybe'" },
        { "objects:\n  - name: A\n    children:\n      - tag: Player\n", "4:9", "A", "an object needs a 'name'" },
        { "objects:\n  - name: A/B\n", "2:11", "", "object name 'A/B' cannot hold '/' or ':'" },
        { "objects:\n  - name: Templates\n", "2:5", "Templates", "'Templates' is reserved for references to templates" },
        { "objects:\n  - Player\n", "2:5", "", "an object is a map" },
        { "objects:\n  - name: A\n    components:\n      - FxMover:\n          tint: #ff0000\n", "5:16", "A", "quote hex colours: a bare # starts a comment" },

        // templates
        { "templates:\n  - name: Bill\n    components:\n      - FxMover: { target: \"@Player\" }\n    children:\n      - name: Hand\nobjects:\n  - name: Player\n", "4:28", "Templates/Bill", "dangling reference '@Player': 'Templates/Bill' has no child 'Player'" },
        { "templates:\n  - name: Bill\n  - name: Bill\nobjects: []\n", "3:5", "Templates/Bill", "duplicate object name 'Bill'" },

        // the file as a whole
        { "objects: []\nprefabs: []\n", "2:1", "", "unknown top-level key 'prefabs'" },
        { "templates: []\n", "1:1", "", "the scene has no 'objects:' list" },
        { "", "1:1", "", "the file is empty" },
        { "objects:\n  - name: \"A\n", "2:11", "", "YAML syntax error: While scanning a quoted scalar" },
        { "objects:\n  - name: A\n   components: []\n", "3:4", "", "YAML syntax error" },
        { "objects:\n  - name: A\n    position: [1, 2\n  - name: B\n", "", "", "YAML syntax error" },
        { "objects:\n  - name: A\n    name: B\n", "3:5", "", "YAML syntax error: Duplicate key name" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: { target: *nowhere }\n", "4:28", "", "YAML syntax error: The anchor 'nowhere' does not exists" },
    };

    /// <summary>
    /// Takes one row from text to file to error. The row must hold exactly one fault in a scene
    /// that is otherwise valid, because a second error, even one that merely follows from the
    /// first, fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Fault_is_reported_with_file_line_column_and_object_path(string yaml, string where, string path, string fragment)
    {
        string file = _dir.Write("broken", yaml);

        Assert.False(_loader.TryLoad(file, out SceneFile? loaded, out IReadOnlyList<SceneError> errors));

        // A failed load hands out no partly built scene, even if the fault is one misspelt field.
        Assert.Null(loaded);
        SceneError error = Assert.Single(errors);
        // Rows give a fragment and not the whole message, so a row can leave out the parts it is
        // not about, such as the field name or the suggestion.
        Assert.Contains(fragment, error.Message);
        Assert.Equal(file, error.File);
        // The path is empty where no object can be named: a name that is not allowed, such as
        // 'A/B', an entry that is not a map, a YAML syntax error, or a fault of the file as a
        // whole.
        Assert.Equal(path, error.ObjectPath);
        string text = error.ToString();
        // The printed error starts with file, line and column, for example the file followed by
        // ":4:27: ". The closing colon and space keep an expected 4:2 from passing for 4:27. A row
        // with an empty position, the one with the unclosed list, skips this check.
        if (where.Length > 0) Assert.True(text.StartsWith($"{file}:{where}: ", StringComparison.Ordinal), text);
        // Path and separator come together or not at all: ": A: " and the message for object A,
        // just ": " and the message for an empty path.
        Assert.Contains(path.Length > 0 ? $": {path}: {error.Message}" : $": {error.Message}", text);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_together_in_file_order()
    {
        string file = _dir.Write("many", """
            templates:
              - name: Bill
                components:
                  - FxMover: { target: "@Hand/Nothing" }
            objects:
              - name: Ferry
                children:
                  - name: Deck
                    children:
                      - name: Rail
                        components:
                          - BoxCollider: { size: [1, 1, 1], heigth: 2 }
                          - FxMover: { speed: fast, _spawner: "@Ferry/Deck" }
                  - name: Deck
              - name: Shop
                components:
                  - FxShelf: {}
            """);

        // Load refuses with an exception that carries the errors as a list, where TryLoad returns
        // false and gives the same kind of list as an out value.
        SceneLoadException refused = Assert.Throws<SceneLoadException>(() => _loader.Load(file));

        Assert.Equal(string.Join('\n',
        [
            "F:4:28: Templates/Bill: field 'target' on FxMover: dangling reference '@Hand/Nothing': 'Templates/Bill' has no child 'Hand'",
            "F:12:49: Ferry/Deck/Rail: unknown field 'heigth' on BoxCollider",
            "F:13:35: Ferry/Deck/Rail: field 'speed' on FxMover: expected a number, got 'fast'",
            "F:13:51: Ferry/Deck/Rail: field '_spawner' on FxMover: 'Ferry/Deck' has no FxSpawner",
            "F:14:9: Ferry/Deck: duplicate object name 'Deck' (first at line 8): sibling names must differ so paths are unique",
            "F:17:9: Shop: unknown component type 'FxShelf'",
        ]), string.Join('\n', refused.Errors.Select(e => e.ToString().Replace(file, "F"))));
        // The second error is looked for and not the first, so a message that quoted only the
        // first error would fail.
        Assert.Contains(refused.Errors[1].ToString(), refused.Message);
    }

    [Fact]
    public void Faults_inside_a_nameless_object_are_reported_too()
    {
        // The object has a tag but no name, and below it sit a bad value and a child with an
        // unknown component type. The child's component is written as a bare name without a map,
        // and is still reported as an unknown type and not as a malformed entry.
        string file = _dir.Write("nameless", """
            objects:
              - tag: Player
                components:
                  - FxMover: { speed: x }
                children:
                  - name: Hand
                    components:
                      - FxMovr
            """);

        Assert.False(_loader.TryLoad(file, out _, out IReadOnlyList<SceneError> errors));

        // Cutting off the file path and the colon after it leaves "line:column: ...". The missing
        // name is reported without a path, at the first key of the object; faults further in use
        // "(unnamed)" in its place, so the child's path reads "(unnamed)/Hand".
        Assert.Equal(
        [
            "2:5: an object needs a 'name'",
            "4:27: (unnamed): field 'speed' on FxMover: expected a number, got 'x'",
            "8:13: (unnamed)/Hand: unknown component type 'FxMovr' (did you mean 'FxMover'?)",
        ], errors.Select(e => e.ToString()[(file.Length + 1)..]).ToList());
    }

    [Fact]
    public void Game_rules_see_every_component_and_report_at_its_line()
    {
        // Three spawners have id 7, but one of them belongs to a template. Left and Right clash;
        // Middle, with id 8, is the one that must stay quiet.
        string file = _dir.Write("rules", """
            templates:
              - name: Spare
                components:
                  - FxSpawner: { id: 7 }
            objects:
              - name: Left
                components:
                  - FxSpawner: { id: 7 }
              - name: Right
                components:
                  - FxSpawner: { id: 7 }
              - name: Middle
                components:
                  - FxSpawner: { id: 8 }
            """);

        // No rule is added in this test: the one that compares spawner ids is already in force on
        // a loader built with the fixtures' assembly.
        Assert.False(_loader.TryLoad(file, out _, out IReadOnlyList<SceneError> errors));

        // A single error means that the template's id 7 is not held against the objects, and that
        // a clashing pair is reported once, at the later component, with the earlier one named in
        // the text.
        SceneError error = Assert.Single(errors);
        Assert.Equal($"{file}:11:9: Right: spawner id 7 is also used by Left", error.ToString());
    }

    [Fact]
    public void Rules_added_by_hand_run_and_a_failing_rule_is_an_error_not_a_crash()
    {
        string file = _dir.Write("rules", "objects:\n  - name: A\n    components:\n      - FxMover: { speed: 9 }\n");
        // The added rules go to a loader made for this test, which leaves the shared field's
        // loader as it was constructed.
        var loader = new SceneLoader(typeof(SceneFixtures).Assembly);
        var seen = new List<string>();
        // Records path, line, type and speed of what it is shown. Reading speed proves that a rule
        // gets a real component with the file's values already set, not just the YAML.
        loader.Rules.Add(new LambdaRule(ctx =>
        {
            foreach (SceneComponentInfo info in ctx.Components)
                seen.Add($"{info.ObjectPath}:{info.Line}:{info.Component.GetType().Name}:{((SceneFixtures.FxMover)info.Component).speed}");
        }));
        // Throws on purpose, after a rule that works, to see how the loader treats a rule that
        // breaks.
        loader.Rules.Add(new LambdaRule(_ => throw new InvalidOperationException("boom")));

        // The scene itself has no fault, so the result is false purely because of the rule that
        // threw.
        Assert.False(loader.TryLoad(file, out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal(["A:4:FxMover:9"], seen);
        // The error names the rule by its class, then the exception's type and message, so the
        // author of a rule can find it. Renaming LambdaRule means changing this text.
        Assert.Contains("scene rule LambdaRule failed: InvalidOperationException: boom", Assert.Single(errors).Message);
    }

    [Fact]
    public void A_missing_file_is_one_error()
    {
        // The directory exists but this file was not written to it. TryLoad answers with an
        // ordinary error and throws nothing; as there is no text to point into, the position is
        // 1:1.
        string missing = Path.Combine(_dir.Scenes, "nothing.yaml");
        Assert.False(_loader.TryLoad(missing, out _, out IReadOnlyList<SceneError> errors));
        Assert.Equal($"{missing}:1:1: no such scene file", Assert.Single(errors).ToString());
    }

    [Fact]
    public void Checker_returns_every_error_line_and_nothing_for_a_good_file()
    {
        // Two faults in one map: 'sped' is reported at its key in column 20, and the value x of
        // count sixteen characters on, in column 36.
        string bad = _dir.Write("bad", WithFields("sped: 3, count: x"));
        string good = _dir.Write("good", WithFields("speed: 3"));
        var checker = new SceneChecker(typeof(SceneFixtures).Assembly);

        // Check returns finished strings in the same form as a printed SceneError, so the whole
        // line is compared, with the file path and the suggestion.
        Assert.Equal(
        [
            $"{bad}:4:20: A: unknown field 'sped' on FxMover (did you mean 'speed'?)",
            $"{bad}:4:36: A: field 'count' on FxMover: expected a whole number (Int32), got 'x'",
        ], checker.Check(bad));
        // A good file gives an empty result and not a line that says so, so a caller can take no
        // lines as a pass.
        Assert.Empty(checker.Check(good));
    }

    /// <summary>
    /// Lets a test write a rule as a delegate. An exception from the delegate passes through Check
    /// unchanged, which the test of the failing rule depends on.
    /// </summary>
    private sealed class LambdaRule(Action<SceneCheckContext> check) : ISceneRule
    {
        public void Check(SceneCheckContext context) => check(context);
    }
}
