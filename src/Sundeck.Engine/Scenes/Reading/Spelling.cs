namespace Sundeck.Engine.Scenes.Reading;

/// <summary>Near-miss suggestions for misspelt names in scene files.</summary>
internal static class Spelling
{
    /// <summary>Edit distance counting a swap of two neighbours as one slip; case-insensitive.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = Same(a[i - 1], b[j - 1]) ? 0 : 1;
                int best = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && Same(a[i - 1], b[j - 2]) && Same(a[i - 2], b[j - 1])) best = Math.Min(best, d[i - 2, j - 2] + 1);
                d[i, j] = best;
            }
        }
        return d[a.Length, b.Length];
    }

    /// <summary>The closest of <paramref name="candidates"/>, when it is close enough to be a slip.</summary>
    public static string? Nearest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        int limit = Math.Max(1, name.Length / 4);
        foreach (string c in candidates)
        {
            // The distance is at least the difference in length: such a candidate can never be near enough, and
            // skipping it keeps a huge name in a hostile file from costing length × length work.
            if (Math.Abs(name.Length - c.Length) > limit) continue;
            int d = Distance(name, c);
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        return best != null && bestDistance <= limit ? best : null;
    }

    /// <summary>The message with "(did you mean 'x'?)" added when one of the candidates is a near miss of the name.</summary>
    public static string Suggest(string message, string name, IEnumerable<string> candidates)
    {
        string? near = Nearest(name, candidates);
        return near == null ? message : $"{message} (did you mean '{near}'?)";
    }

    private static bool Same(char x, char y) => char.ToLowerInvariant(x) == char.ToLowerInvariant(y);
}
