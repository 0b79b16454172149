/*
 * Supplies the components that scene files name in the loader tests, plus one checking rule.
 * FxMover carries fields of many types for the loader to bind, and its methods leave a trace in
 * pings, Added, Said, anchor or log, so a test can tell which event call ran and with what
 * argument. FxMover and FxSpawner can refer to each other, which exercises references in both
 * directions.
 */
using System.Numerics;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Scenes.Checking;
using Sundeck.Engine.Scenes.Events;

namespace Sundeck.Engine.Tests.Scenes;

/// <summary>Components the scene loader tests bind (named with an Fx prefix so no other test class collides).</summary>
public static class SceneFixtures
{
    public enum FxKind { Slow, Fast, VeryFast }

    public sealed class FxMover : Component
    {
        public sealed class Tuning
        {
            public float delay = 0.5f;
            public FxKind kind;
            public Transform? point;
            public List<string> names = [];
        }

        public float speed = 1f;
        public int count;
        public long big;
        public string label = "";
        public bool flag;
        public FxKind kind;
        public Vector3 offset;
        public Vector2 size;
        public Quaternion turn = Quaternion.Identity;
        public Color tint = Color.White;
        public int? maybe;
        public List<int> steps = [];
        public float[] weights = [];
        public List<Transform> points = [];
        public GameObject? target;
        public Transform? anchor;
        public FxSpawner? _spawner;
        public Collider? _collider;
        public Component? any;
        /// <summary>
        /// The delay of 2 differs from Tuning's own default of 0.5, so a test can tell a record
        /// filled in place from one created anew.
        /// </summary>
        public Tuning settings = new() { delay = 2f };
        public SceneEvent onDone = new();
        public Dictionary<string, int> table = [];

        [RuntimeState] public int pings;
        [SceneField] private float _secret = 0f;
        // Never set by code: the test checks that the loader does not bind a private field without [SceneField].
#pragma warning disable CS0649
        private int _hidden;
#pragma warning restore CS0649

        public float Secret => _secret;
        public int Hidden => _hidden;
        public string? Said { get; private set; }
        public int Added { get; private set; }
        public readonly List<string> log = [];

        public float Limit
        {
            get => speed * 2;
            // The value is stored as half in speed: 6 sets speed to 3 and reads back as 6. A
            // negative value throws before speed changes.
            set
            {
                if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "the limit cannot be negative");
                speed = value / 2;
            }
        }

        /// <summary>
        /// Logs the speed seen at this moment, which shows whether fields were bound before waking.
        /// </summary>
        protected override void Awake() => log.Add($"Awake {speed}");

        public void Ping() => pings++;

        public void Add(int n) => Added += n;

        public void Say(string text) => Said = text;

        public void Pair(int a, int b) => Added += a * b;

        /// <summary>
        /// The two overloads differ only in parameter type; Added or Said shows which one ran.
        /// </summary>
        public void Twice(int n) => Added += n;

        public void Twice(string s) => Said = s;

        public void Aim(Transform t) => anchor = t;
    }

    public sealed class FxSpawner : Component
    {
        public GameObject? template;
        public FxMover? _mover;
        public int id;

        public void Ping() => id++;
    }

    /// <summary>Shares its short name with <see cref="Other.FxTwin"/>: files must name it in full.</summary>
    public sealed class FxTwin : Component;

    public static class Other
    {
        public sealed class FxTwin : Component;
    }

    /// <summary>A game-side rule: two spawners with the same id are a fault naming both objects.</summary>
    public sealed class UniqueSpawnerIds : ISceneRule
    {
        public void Check(SceneCheckContext context)
        {
            var seen = new Dictionary<int, FxSpawner>();
            foreach (FxSpawner s in context.ComponentsOf<FxSpawner>(includeTemplates: false))
            {
                // 0 is the value of an id that was not set, so such spawners never clash.
                if (s.id == 0) continue;
                // The first holder of an id stays in the map, so three spawners with id 1 give two
                // errors, both naming the first.
                if (seen.TryGetValue(s.id, out FxSpawner? first))
                    context.Error(s, $"spawner id {s.id} is also used by {context.Locate(first).ObjectPath}");
                else seen[s.id] = s;
            }
        }
    }
}
