namespace Sundeck.Game;

/// <summary>The stage's floor look, shown again after a purchase builds new floor (found through <see cref="ScenePorts"/>).</summary>
public interface IFloorOverlay
{
    /// <summary>Applies the floor look of the stored stage.</summary>
    void Refresh();
}
