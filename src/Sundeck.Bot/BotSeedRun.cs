namespace Sundeck.Bot;

/// <summary>One seed's run of a balance run over many seeds: its report, and the faults its world logged.</summary>
public sealed record BotSeedRun(int Seed, BotReport Report, int Exceptions = 0);
