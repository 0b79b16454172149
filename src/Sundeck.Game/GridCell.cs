namespace Sundeck.Game;

/// <summary>
/// Where a place number falls on a pile's grid that fills rows fastest, then columns, then layers: place
/// <c>at = (layer · columns + column) · rows + row</c>. Shared by shelves and cash piles.
/// </summary>
internal static class GridCell
{
    /// <summary>
    /// False (and zeros) for a negative place, a grid without columns or rows, or a layer at or past
    /// <paramref name="maxLayers"/>; the caller puts such places at the world origin.
    /// </summary>
    public static bool TryLocate(int at, int columns, int rows, int maxLayers, out int layer, out int column, out int row)
    {
        layer = column = row = 0;
        if (at < 0 || columns < 1 || rows < 1) return false;
        long perLayer = (long)columns * rows;
        long l = at / perLayer;
        if (l >= maxLayers) return false;
        // Below the layer cap every part fits an int: the place itself is one.
        int inLayer = (int)(at % perLayer);
        layer = (int)l;
        column = inLayer / rows;
        row = inLayer % rows;
        return true;
    }
}
