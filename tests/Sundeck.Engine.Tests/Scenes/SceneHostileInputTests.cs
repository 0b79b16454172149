using System.Text;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Scenes;

namespace Sundeck.Engine.Tests.Scenes;

/// <summary>
/// Scene text is untrusted: tiny files that would loop, overflow the stack or fill the memory are refused with one
/// clear error, and nothing a file holds reaches a terminal raw.
/// </summary>
public sealed class SceneHostileInputTests : IDisposable
{
    private readonly TempSceneDir _dir = new();
    private readonly SceneLoader _loader = new(typeof(SceneFixtures).Assembly);

    public void Dispose() => _dir.Dispose();

    /// <summary>Aliases of aliases: each level repeats the one below ten times, so the last expands to 10^levels objects.</summary>
    private static string Bomb(int levels)
    {
        var sb = new StringBuilder("x-0: &a0 { name: L }\n");
        for (int i = 1; i <= levels; i++)
            sb.Append($"x-{i}: &a{i} {{ name: L, children: [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}] }}\n");
        return sb.Append($"objects: [*a{levels}]\n").ToString();
    }

    /// <summary>Each anchor wraps the one before in a list: a short file whose expansion nests <paramref name="levels"/> deep.</summary>
    private static string AliasChain(int levels)
    {
        var sb = new StringBuilder("x-0: &a0 [x]\n");
        for (int i = 1; i < levels; i++) sb.Append($"x-{i}: &a{i} [*a{i - 1}]\n");
        return sb.Append("objects: []\n").ToString();
    }

    /// <summary>Objects each the only child of the one before: every level is a list and a map.</summary>
    private static string NestedObjects(int levels)
    {
        var sb = new StringBuilder("objects:\n");
        for (int i = 0; i < levels; i++)
        {
            string indent = new(' ', 2 + 4 * i);
            sb.Append($"{indent}- name: A\n{indent}  children:\n");
        }
        return sb.Append(new string(' ', 2 + 4 * levels)).Append("- name: B\n").ToString();
    }

    public static TheoryData<string, string, string> Hostile => new()
    {
        // yaml, "line:column", message fragment
        { "objects: &a\n  - name: A\n    children: *a\n", "3:15", "recursive alias '*a': it stands inside the node it names ('&a', line 1)" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: &m { <<: *m }\n", "4:27", "recursive alias '*m'" },
        { "objects:\n  - name: A\n    components:\n      - FxMover: &m { <<: [{ speed: 1 }, *m] }\n", "4:42", "recursive alias '*m'" },
        { "objects:\n  - &o { name: A, children: [{ name: B, children: [*o] }] }\n", "2:52", "recursive alias '*o'" },
        { "objects: " + new string('[', 40_000) + new string(']', 40_000) + "\n", "1:109", "maps and lists nest deeper than 100 levels here" },
        { NestedObjects(60), "100:201", "maps and lists nest deeper than 100 levels here" },
        { AliasChain(300), "101:8", "with its aliases expanded, maps and lists nest deeper than 100 levels" },
        { Bomb(6), "", "with its aliases expanded the scene grows past 1,000,000 values here (an alias bomb?)" },
        { Bomb(8), "", "an alias bomb?" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_file_that_would_never_end_or_not_fit_is_refused_with_one_error(string yaml, string where, string fragment)
    {
        string file = _dir.Write("hostile", yaml);

        Assert.False(_loader.TryLoad(file, out SceneFile? loaded, out IReadOnlyList<SceneError> errors));

        Assert.Null(loaded);
        SceneError error = Assert.Single(errors);
        Assert.Contains(fragment, error.Message);
        if (where.Length > 0) Assert.True(error.ToString().StartsWith($"{file}:{where}: ", StringComparison.Ordinal), error.ToString());
    }

    [Fact]
    public void The_size_cap_counts_the_whole_scene_and_the_fault_is_named_in_the_file_that_crosses_it()
    {
        // Each part is harmless alone (anchors of lists of lists: about 123,000 values with the aliases expanded);
        // ten of them are more than a scene may reach.
        var part = new StringBuilder("x-0: &a0 [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]\n");
        for (int i = 1; i <= 4; i++) part.Append($"x-{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}]\n");
        part.Append("objects: []\n");
        for (int i = 0; i < 10; i++) _dir.Write($"part{i}", part.ToString());
        string root = _dir.Write("venue", $"include: [{string.Join(", ", Enumerable.Range(0, 10).Select(static i => $"part{i}.yaml"))}]\n");
        Assert.True(_loader.TryLoad(Path.Combine(_dir.Scenes, "part0.yaml"), out _, out _));

        Assert.False(_loader.TryLoad(root, out _, out IReadOnlyList<SceneError> errors));

        SceneError error = Assert.Single(errors);
        Assert.Equal(Path.Combine(_dir.Scenes, "part8.yaml"), error.File);
        Assert.Contains("an alias bomb?", error.Message);
    }

    [Fact]
    public void Control_characters_from_the_file_are_shown_as_escapes_in_every_message()
    {
        string file = _dir.Write("escapes", "objects:\n  - name: A\n    \"\\e[2J\\e[31mred\": 1\n  - name: \"B\\e]0;title\\a\"\n    positon: [0, 0, 0]\n  - name: C\n    components:\n      - FxMover: { label: 3, count: \"x\\u202Ey\\ny\" }\n");

        Assert.False(_loader.TryLoad(file, out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal(
        [
            "3:5: A: unknown key '\\x1B[2J\\x1B[31mred' on an object (expected name, tag, active, position, rotation, scale, components, children)",
            "5:5: B\\x1B]0;title\\x07: unknown key 'positon' on an object (did you mean 'position'?) (expected name, tag, active, position, rotation, scale, components, children)",
            "8:37: C: field 'count' on FxMover: expected a whole number (Int32), got the text \"x\\u202Ey\\x0Ay\"",
        ], errors.Select(e => e.ToString()[(file.Length + 1)..]));
        SceneLoadException refused = Assert.Throws<SceneLoadException>(() => _loader.Load(file));
        Assert.DoesNotContain(refused.Message, static c => c != '\n' && char.IsControl(c));
    }

    [Fact]
    public void A_huge_name_is_cut_in_the_message_and_gets_no_costly_suggestion()
    {
        string type = new('q', 1_000_000);
        string file = _dir.Write("huge", $"objects:\n  - name: A\n    components: [{type}]\n");

        Assert.False(_loader.TryLoad(file, out _, out IReadOnlyList<SceneError> errors));

        SceneError error = Assert.Single(errors);
        Assert.StartsWith("unknown component type 'qqq", error.Message);
        Assert.Contains("... (998", error.Message);
        Assert.True(error.ToString().Length < 2 * PrintableText.MaxLength, $"{error.ToString().Length} characters");
    }

    /// <summary>A scene using every part of the format: anchors, merge keys, templates, references, events, records.</summary>
    private const string FuzzSeed = """
        x-slow: &slow { speed: 0.5, kind: slow }
        templates:
          - name: Bill
            components:
              - FxMover: { anchor: "@.", target: "@Hand", _spawner: "@/Spawner", points: ["@.", "@Hand"], settings: { point: "@Hand", names: [a, b] } }
            children:
              - name: Hand
                components:
                  - FxSpawner: {}
        objects:
          - name: Player
            tag: Player
            position: [0, 0.1, -2]
            rotation: [0, 90, 0]
            scale: 2
            components:
              - FxMover:
                  <<: *slow
                  count: 3
                  offset: { y: 2 }
                  tint: "#ff8000"
                  steps: [1, 2, 3]
                  target: "@Spawner"
                  onDone:
                    - { target: "@Spawner", method: Ping }
                    - { target: "@Player:FxMover", method: Add, arg: 5 }
          - name: Spawner
            active: false
            components:
              - FxSpawner: { template: "@Templates/Bill", _mover: "@Player", id: 1 }
              - BoxCollider: { size: [1, 1, 1], isTrigger: true }
        """;

    [Fact]
    public void Mutated_scenes_are_loaded_or_refused_with_placed_printable_errors_and_never_throw()
    {
        // A fixed seed and a small count for every run; SUNDECK_FUZZ_RUNS asks for a longer search.
        int runs = int.TryParse(Environment.GetEnvironmentVariable("SUNDECK_FUZZ_RUNS"), out int n) && n > 0 ? n : 300;
        var random = new Random(20261225);
        const string pieces = "[]{}:,-&*<>!|#\"'\n \t@/.~019xyz\u001b";
        for (int run = 0; run < runs; run++)
        {
            var text = new StringBuilder(FuzzSeed);
            for (int m = 1 + random.Next(6); m > 0; m--)
            {
                int at = random.Next(text.Length);
                switch (random.Next(4))
                {
                    case 0: text[at] = pieces[random.Next(pieces.Length)]; break;
                    case 1: text.Insert(at, pieces[random.Next(pieces.Length)]); break;
                    case 2: text.Remove(at, Math.Min(random.Next(1, 20), text.Length - at)); break;
                    default:
                        int from = random.Next(text.Length);
                        text.Insert(at, text.ToString(from, Math.Min(random.Next(1, 200), text.Length - from)));
                        break;
                }
            }
            string mutated = text.ToString();

            bool loaded = _loader.TryParse(mutated, "fuzz.yaml", out SceneFile? file, out IReadOnlyList<SceneError> errors);

            Assert.True(loaded == (file != null) && loaded == (errors.Count == 0), $"run {run}:\n{mutated}");
            foreach (SceneError e in errors)
            {
                Assert.True(e.File == "fuzz.yaml" && e.Line > 0 && e.Column > 0 || e.Unlisted > 0, $"run {run}: {e}\n{mutated}");
                Assert.DoesNotContain(e.ToString(), static c => char.IsControl(c));
            }
            if (loaded) new World().LoadScene(new YamlSceneSource(file!, "fuzz"));
        }
    }

    [Fact]
    public void A_file_with_thousands_of_faults_lists_the_first_ones_and_counts_the_rest()
    {
        var sb = new StringBuilder("objects:\n");
        for (int i = 0; i < 5000; i++) sb.Append($"  - name: A{i}\n    positon: 1\n");
        string file = _dir.Write("many", sb.ToString());

        Assert.False(_loader.TryLoad(file, out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal(SceneLoader.MaxListedErrors + 1, errors.Count);
        Assert.StartsWith($"{file}:3:5: A0: unknown key 'positon'", errors[0].ToString());
        Assert.StartsWith($"{file}:101:5: A49: ", errors[SceneLoader.MaxListedErrors - 1].ToString());
        Assert.Equal($"{file}: and 4950 more error(s), not listed", errors[^1].ToString());
        Assert.Equal(5000, SceneError.CountIn(errors));
        string[] lines = Assert.Throws<SceneLoadException>(() => _loader.Load(file)).Message.Split('\n');
        Assert.Equal($"{file}: the scene has 5000 error(s):", lines[0]);
        Assert.Equal(SceneLoader.MaxListedErrors + 2, lines.Length);
    }
}
