using Sundeck.Engine.Analytics;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Storage;

namespace Sundeck.Engine;

/// <summary>The services a <see cref="World"/> is made with; anything left null gets its in-memory default.</summary>
public sealed class WorldOptions
{
    public SettingsStore? Settings { get; init; }
    public IAnalytics? Analytics { get; init; }
    public Log? Log { get; init; }
    public IPlatform? Platform { get; init; }
    public int Seed { get; init; }
}
