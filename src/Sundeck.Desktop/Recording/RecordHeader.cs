namespace Sundeck.Desktop.Recording;

/// <summary>
/// What a replay must start from to play a session again: the build and the scene it was made with, the seed,
/// whether the scene's reset ran after the load (<c>--reset</c>), and every stored value as the scene was created.
/// </summary>
public sealed record RecordHeader(
    string BuildId,
    string SceneHash,
    string Scene,
    int Seed,
    bool Reset,
    IReadOnlyDictionary<string, int> StartInts,
    IReadOnlyDictionary<string, float> StartFloats);
