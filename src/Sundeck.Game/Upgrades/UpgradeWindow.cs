namespace Sundeck.Game.Upgrades;

/// <summary>
/// The upgrade window, opened from the staff office: a page of rows, one per upgrade track whose target is built, in
/// scene order; the arrows turn the pages when there are more tracks than rows. A row's button buys the track's
/// next step (<see cref="Buy"/> with the row's number). Shown at scale one, hidden at scale zero.
/// </summary>
public sealed class UpgradeWindow : Component
{
    /// <summary>The rows of a page, top first; each button calls <see cref="Buy"/> with its row's index.</summary>
    public UpgradeRow[] rows = [];

    /// <summary>Shows the page, "1/3"; empty while one page holds every track.</summary>
    public TextLabel? pageUI;

    /// <summary>The arrows to the previous and the next page; shown only while there is more than one page.</summary>
    public UiElement? previousButton, nextButton;

    /// <summary>The page shown, from 0.</summary>
    [RuntimeState]
    public int page;

    private readonly List<UpgradeTrack> _all = [];
    private bool _tracksFound;
    private readonly List<UpgradeTrack> _open = [];

    /// <summary>The tracks on offer at the last refresh, in scene order.</summary>
    public IReadOnlyList<UpgradeTrack> OpenTracks => _open;

    public bool IsShown => !VectorMath.IsHidden(Transform.LocalScale);

    protected override void Start() => Transform.LocalScale = Vector3.Zero;

    /// <summary>Opens the window at its first page.</summary>
    public void Open()
    {
        page = 0;
        Transform.LocalScale = Vector3.One;
        Refresh();
    }

    /// <summary>The close button.</summary>
    public void Close() => Transform.LocalScale = Vector3.Zero;

    /// <summary>A row's button: buys the next step of the track on row <paramref name="row"/> of this page, then refreshes.</summary>
    public void Buy(int row)
    {
        if (row >= 0 && row < rows.Length) rows[row]?.track?.Buy();
        Refresh();
    }

    public void NextPage()
    {
        page++;
        Refresh();
    }

    public void PreviousPage()
    {
        page--;
        Refresh();
    }

    /// <summary>Fills the rows from the tracks on offer now; the page wraps round at either end.</summary>
    public void Refresh()
    {
        // The tracks are all in the scene from its load: found at the first look, not at every page turn.
        if (!_tracksFound)
        {
            _tracksFound = true;
            Scene.FindObjectsOfType(_all, includeInactive: true);
        }
        _open.Clear();
        foreach (UpgradeTrack t in _all)
            if (!t.IsDestroyed && t.IsOpen) _open.Add(t);

        int perPage = Math.Max(1, rows.Length);
        int pages = Math.Max(1, (_open.Count + perPage - 1) / perPage);
        page = ((page % pages) + pages) % pages;
        for (int i = 0; i < rows.Length; i++)
        {
            int at = page * perPage + i;
            rows[i]?.Set(at < _open.Count ? _open[at] : null);
        }
        pageUI?.Text = pages > 1 ? StoredKeys.Digits(page + 1) + "/" + StoredKeys.Digits(pages) : "";
        Vector3 arrows = pages > 1 ? Vector3.One : Vector3.Zero;
        previousButton?.Transform.LocalScale = arrows;
        nextButton?.Transform.LocalScale = arrows;
    }
}
