namespace Sundeck.Engine.Navigation;

/// <summary>
/// A summed-area table of the cells a layer of the grid leaves out (not walkable, or not free), so that "is every
/// cell of this rectangle in the layer?" costs four reads. Line-of-sight tests ask it about long stretches of a
/// segment at once instead of sampling each of them. Kept lazily: a change of the layer marks the rows from the
/// first changed one as stale, and the next question sums them again. The buffer is kept between builds.
/// </summary>
internal sealed class BlockedCellSums
{
    private int[] _sums = [];
    private int _width;
    private int _depth;
    private int _staleFrom;

    /// <summary>Forgets everything: the grid was laid out anew (its size may have changed).</summary>
    public void Reset(int width, int depth)
    {
        _width = width;
        _depth = depth;
        int n = (width + 1) * (depth + 1);
        if (_sums.Length < n) _sums = new int[n];
        // The first row and column of the table stay zero: the sums before the grid's first cell.
        Array.Clear(_sums, 0, n);
        _staleFrom = 0;
    }

    /// <summary>Cells from row <paramref name="row"/> on may have changed.</summary>
    public void Invalidate(int row) => _staleFrom = Math.Min(_staleFrom, Math.Max(0, row));

    /// <summary>True when every cell of the rectangle (inclusive cell coordinates, inside the grid) is in <paramref name="layer"/>.</summary>
    public bool AllIn(bool[] layer, int x0, int z0, int x1, int z1)
    {
        if (_staleFrom < _depth) Sum(layer);
        int stride = _width + 1;
        int blocked = _sums[(z1 + 1) * stride + x1 + 1] - _sums[z0 * stride + x1 + 1] - _sums[(z1 + 1) * stride + x0] + _sums[z0 * stride + x0];
        return blocked == 0;
    }

    private void Sum(bool[] layer)
    {
        int stride = _width + 1;
        for (int z = _staleFrom; z < _depth; z++)
        {
            int row = z * _width, above = z * stride, here = (z + 1) * stride;
            int line = 0;
            for (int x = 0; x < _width; x++)
            {
                if (!layer[row + x]) line++;
                _sums[here + x + 1] = _sums[above + x + 1] + line;
            }
        }
        _staleFrom = _depth;
    }
}
