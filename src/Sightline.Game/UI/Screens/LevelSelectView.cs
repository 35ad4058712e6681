/*
 * Pauses the game, builds one fixed set of tiles and refills it for whichever page is current.
 * Loading builds the tiles first, then picks the page of the last finished level, then calls
 * Refresh, which needs both. A tile knows only its slot; LevelIndexOf joins slot and page into a
 * list index when it is tapped. Once a replay is accepted, picked blocks further taps, page turns
 * and going back until the screen is loaded again.
 */
using Sightline.Engine;
using Sightline.Engine.UI;
using Sightline.Game.App;

namespace Sightline.Game.UI.Screens;

/// <summary>
/// Every level of the list as a tile, a page of twenty at a time: a finished level shows its best time and
/// coins and plays again on a tap; one not finished yet is locked. The level behind holds still while it is up.
/// </summary>
public sealed class LevelSelectView : UIView
{
    public const int PER_PAGE = 20;
    public const int COLUMNS = 4;
    public const float TILE_STEP_X = 240f;
    public const float TILE_STEP_Y = 250f;

    public GameObject? tileTemplate;
    public Transform? grid;
    public Button? previousPage;
    public Button? nextPage;
    public Text? pageText;

    [NotSerialized] public int page;
    [NotSerialized] public bool picked;
    [NotSerialized] public readonly List<GameObject> tiles = new();

    /// <summary>
    /// Set only when this screen paused a game itself, so that unloading never resumes a pause it
    /// did not make.
    /// </summary>
    private bool _paused;

    private static GameApplication? App => GameApplication.HasInstance ? GameApplication.Instance : null;

    private static int LevelCount => App?.ListedLevels.Count ?? 0;

    /// <summary>
    /// Rounds up and never goes below one: 0 levels give 1 page, 20 give 1, 21 give 2.
    /// </summary>
    public static int PageCount(int levels) => Math.Max(1, (levels + PER_PAGE - 1) / PER_PAGE);

    /// <summary>The page that holds a level (0-based index), so the select opens where the player got to.</summary>
    public static int PageOf(int index) => Math.Max(0, index) / PER_PAGE;

    public override void OnLoaded()
    {
        base.OnLoaded();
        picked = false;
        if (Game.Instance is { } game)
        {
            game.PauseGame();
            _paused = true;
        }
        BuildTiles();
        page = PageOf(LastDoneIndex());
        Refresh();
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        if (_paused)
            Game.Instance?.ResumeGame();
        _paused = false;
    }

    /// <summary>
    /// Searches from the end, so gaps of unfinished levels before the last finished one don't
    /// matter; with none finished it answers 0, the first page.
    /// </summary>
    private static int LastDoneIndex()
    {
        var app = App;
        if (app == null)
            return 0;
        var levels = app.ListedLevels;
        for (var i = levels.Count - 1; i >= 0; i--)
        {
            if (app.IsLevelDone(levels[i]))
                return i;
        }
        return 0;
    }

    private void BuildTiles()
    {
        // Tiles are built once and kept in the list; a repeated call must not add a second set
        // over the first.
        if (tileTemplate == null || grid == null || tiles.Count > 0)
            return;
        tileTemplate.SetActive(false);
        for (var i = 0; i < PER_PAGE; i++)
        {
            var tile = Instantiate(tileTemplate, grid);
            tile.Name = "Tile" + i;
            if (tile.GetComponent<RectTransform>() is { } rect)
            {
                var column = i % COLUMNS;
                var row = i / COLUMNS;
                // Centres the grid on its parent: slot 0 lands at (-360, 500) and slot 19 (column
                // 3, row 4) at (360, -500). The 2 is the middle of five rows, so it has to change
                // along with PER_PAGE or COLUMNS.
                rect.AnchoredPosition = new System.Numerics.Vector2((column - (COLUMNS - 1) / 2f) * TILE_STEP_X, (2 - row) * TILE_STEP_Y);
            }
            if (tile.GetComponent<Button>() is { } button)
            {
                button.OnClick.Calls.Clear();
                // The call carries the slot as text, not a level, so turning the page needs no new
                // wiring. PickTile is found by name and must stay public with one int parameter.
                button.OnClick.AddPersistentCall(nameof(PickTile), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            tiles.Add(tile);
        }
    }

    /// <summary>Shows the current page: numbers, best runs, locks, and the page buttons that lead somewhere.</summary>
    public void Refresh()
    {
        var app = App;
        var levels = app?.ListedLevels ?? [];
        var pages = PageCount(levels.Count);
        // PageCount is at least 1, so the upper bound never falls below 0, even with an empty
        // list.
        page = Math.Clamp(page, 0, pages - 1);
        for (var i = 0; i < tiles.Count; i++)
        {
            var index = page * PER_PAGE + i;
            var tile = tiles[i];
            var shown = index < levels.Count;
            tile.SetActive(shown);
            if (!shown)
                continue;
            // A shown tile means the list has entries, which takes a live app, so app cannot be
            // null here.
            var done = app!.IsLevelDone(levels[index]);
            var best = done ? app.GetLevelBest(levels[index]) : null;
            SetChildText(tile, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A finished level without a stored best run shows "-:--"; an unfinished one shows
            // nothing.
            SetChildText(tile, "Time", best?.FormatTime() ?? (done ? "-:--" : ""));
            SetChildText(tile, "Coins", best is { } b ? b.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            SetChildActive(tile, "Coin", best != null);
            SetChildActive(tile, "Lock", !done);
            ScreenViews.SetInteractable(tile.GetComponent<Button>(), done);
            if (tile.GetComponent<Image>() is { } back)
                back.Color = done ? new Color(0.17f, 0.21f, 0.29f, 0.96f) : new Color(0.1f, 0.12f, 0.16f, 0.9f);
        }
        ScreenViews.SetInteractable(previousPage, page > 0);
        ScreenViews.SetInteractable(nextPage, page < pages - 1);
        previousPage?.GameObject.SetActive(pages > 1);
        nextPage?.GameObject.SetActive(pages > 1);
        ScreenViews.SetText(pageText, pages > 1 ? $"{page + 1} / {pages}" : "");
    }

    private static void SetChildText(GameObject tile, string child, string value) =>
        ScreenViews.SetText(tile.Transform.Find(child)?.GameObject.GetComponent<Text>(), value);

    private static void SetChildActive(GameObject tile, string child, bool value) =>
        tile.Transform.Find(child)?.GameObject.SetActive(value);

    /// <summary>The level of a tile of the current page (0-based in the list), or -1 for a tile past the list's end.</summary>
    public int LevelIndexOf(int slot)
    {
        var index = page * PER_PAGE + slot;
        // With 45 levels on page 2, slot 4 gives index 44, while slot 5 gives 45, past the end,
        // and so -1.
        return slot >= 0 && slot < PER_PAGE && index < LevelCount ? index : -1;
    }

    public void PickTile(int slot)
    {
        if (picked || isClosing || App is not { } app)
            return;
        var index = LevelIndexOf(slot);
        if (index < 0)
            return;
        var game = Game.Instance;
        // A refused replay leaves picked false, so the screen goes on taking taps.
        if (game == null || !game.ReplayLevel(app.ListedLevels[index]))
            return;
        picked = true;
        ScreenSounds.Select();
        // The level's loading closes this screen with the rest of the last moment's screens.
    }

    public void PreviousPage() => TurnPage(-1);

    public void NextPage() => TurnPage(1);

    private void TurnPage(int by)
    {
        // At the first or last page the clamp gives back the current page, so the turn ends
        // without a sound or a refresh.
        var next = Math.Clamp(page + by, 0, PageCount(LevelCount) - 1);
        if (next == page || picked)
            return;
        ScreenSounds.Select();
        page = next;
        Refresh();
    }

    public void OnBack()
    {
        if (picked || isClosing)
            return;
        ScreenSounds.Select();
        OnClose();
    }
}
