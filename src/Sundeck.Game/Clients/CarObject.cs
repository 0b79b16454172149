namespace Sundeck.Game.Clients;

/// <summary>
/// A client's car. At start it takes one of its looks (<see cref="_carRenderArray"/>) at random; it squashes on
/// arrival and whenever a client steps out (<see cref="ScaleTween"/>). Its animator's "Open" and "Close" triggers
/// swing its door.
/// </summary>
public sealed class CarObject : Component
{
    /// <summary>The car body.</summary>
    public MeshRenderer? _renderer;

    /// <summary>
    /// Further painted panels of the body (a composed car is several renderers): panel i takes the look's material
    /// i + 1, or its last material when the look has fewer.
    /// </summary>
    public MeshRenderer[] _panels = [];

    /// <summary>The looks a car may take.</summary>
    public CarRender[] _carRenderArray = [];

    /// <summary>The look taken at start (an index into <see cref="_carRenderArray"/>), −1 before.</summary>
    [RuntimeState] public int variant = -1;

    private float _strength;
    private Action _back = null!;

    protected override void Awake() => _back = ScaleBack;

    protected override void Start()
    {
        if (_carRenderArray.Length == 0) return;
        variant = Random.Range(0, _carRenderArray.Length);
        CarRender look = _carRenderArray[variant];
        if (look == null) return;
        if (_renderer != null)
        {
            _renderer.Mesh = look._mesh;
            if (look.materials.Length > 0 && look.materials[0] != null) _renderer.Material = look.materials[0];
        }
        for (int i = 0; i < _panels.Length; i++)
        {
            if (_panels[i] == null || look.materials.Length == 0) continue;
            Material m = look.materials[Math.Min(i + 1, look.materials.Length - 1)];
            if (m != null) _panels[i].Material = m;
        }
    }

    /// <summary>Squashes the car to (1 + s, 1 − s, 1 + s) over s seconds and back to 1 over s seconds.</summary>
    public void ScaleTween(float strength)
    {
        Tweens.Kill(Transform, false);
        _strength = strength;
        Tweens.Scale(Transform, new Vector3(1f + strength, 1f - strength, 1f + strength), strength).OnComplete(_back);
    }

    private void ScaleBack() => Tweens.Scale(Transform, 1f, _strength);

    /// <summary>One look of a car: the body's mesh and the materials of the body and its panels.</summary>
    public sealed class CarRender
    {
        public PrimitiveMesh _mesh = PrimitiveMesh.Box;

        public Material[] materials = [];
    }
}
