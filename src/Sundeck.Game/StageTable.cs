namespace Sundeck.Game;

/// <summary>
/// Indexing of the per-stage tables (purchase amounts, floor looks, tutorial contents, car amounts, client intervals, prices). A stored
/// stage past the last stage the scene defines plays with the last entry, so the venue stays playable in its
/// final stage after the last completion; a negative stage plays as stage 0.
/// </summary>
public static class StageTable
{
    /// <summary>The entry of a table of <paramref name="length"/> entries to use for <paramref name="stage"/>; -1 for an empty table.</summary>
    public static int Index(int stage, int length)
    {
        if (length <= 0) return -1;
        if (stage < 0) return 0;
        return stage < length ? stage : length - 1;
    }

    /// <summary>The entry of <paramref name="table"/> for <paramref name="stage"/>, or the default for a missing or empty table.</summary>
    public static T? At<T>(T[]? table, int stage)
    {
        if (table == null) return default;
        int i = Index(stage, table.Length);
        return i < 0 ? default : table[i];
    }
}
