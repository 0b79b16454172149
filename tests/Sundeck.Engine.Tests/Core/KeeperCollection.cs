namespace Sundeck.Engine.Tests.Core;

/// <summary>Tests that read the static singleton of <see cref="Keeper"/> run one after another.</summary>
[CollectionDefinition(nameof(KeeperCollection))]
public sealed class KeeperCollection;
