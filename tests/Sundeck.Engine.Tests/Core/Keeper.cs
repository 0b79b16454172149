namespace Sundeck.Engine.Tests.Core;

/// <summary>A scene singleton the way the game writes them: set at creation, cleared when its scene goes.</summary>
public sealed class Keeper : Recorder
{
    [RuntimeState] public int loads;

    public static Keeper? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        base.OnDestroy();
    }
}
