namespace Sundeck.Engine;

/// <summary>
/// A component that puts its part of the venue back to a first start when the player resets progress. The host
/// calls it after every stored key is gone and the scene has loaded again, before the first frame; inactive
/// objects are included.
/// </summary>
public interface IEnvironmentReset
{
    void ResetEnvironment();
}
