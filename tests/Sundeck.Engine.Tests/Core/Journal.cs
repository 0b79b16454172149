using System.Runtime.CompilerServices;

namespace Sundeck.Engine.Tests.Core;

/// <summary>
/// One list of call records per world, so fixtures of tests running side by side never mix, and clones (whose
/// list fields would be copied) still write to the same list.
/// </summary>
internal static class Journal
{
    private static readonly ConditionalWeakTable<World, List<string>> Logs = new();

    public static List<string> Of(World world) => Logs.GetOrCreateValue(world);

    public static void Write(World world, string entry) => Of(world).Add(entry);

    /// <summary>The records so far (then forgotten), optionally only those containing <paramref name="filter"/>.</summary>
    public static List<string> Take(World world, string? filter = null)
    {
        List<string> log = Of(world);
        List<string> taken = filter == null ? [.. log] : log.FindAll(e => e.Contains(filter, StringComparison.Ordinal));
        log.Clear();
        return taken;
    }
}
