using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// The main menu's list of the player's own maps: each by its title with its best time, a refused one with no way
/// in: choosing it shows the whole reason in place of the rows (a reason seldom fits a row). A row plays its map;
/// Back, Escape or the gamepad's east button (the list is a menu panel) closes the reason, else the list.
/// The maps are read a few at a time, a bounded share of each frame, so a folder of many large maps never stops
/// the menu; what was read is kept (<see cref="MapSummaries"/>), so the next opening reads only what changed.
/// </summary>
[HookOrder(-50)]
internal sealed class CustomLevelsPanel : Behaviour
{
    public const int RowsPerPage = 6;

    /// <summary>What shows while the list is open; the behaviour itself stays active to hear the language change.</summary>
    public SceneObject? view;
    public UiButton?[] rows = new UiButton?[RowsPerPage];
    public UiText?[] rowTitles = new UiText?[RowsPerPage];
    public UiText?[] rowDetails = new UiText?[RowsPerPage];
    public UiText? title;
    public UiText? folderText;
    /// <summary>The folder itself, on a line of its own under <see cref="folderText"/>.</summary>
    public UiText? folderPath;
    public UiText? message;
    /// <summary>The whole reason a chosen map cannot be played, shown in place of the rows.</summary>
    public UiText? reason;
    public UiButton? back;
    public UiButton? previous;
    public UiButton? next;
    public UiText? pageText;
    public UiText? backCaption;
    public UiText? previousCaption;
    public UiText? nextCaption;
    /// <summary>The main menu's button that opens the list; its words follow a change of language.</summary>
    public UiText? buttonCaption;
    private string? shownLanguage;
    /// <summary>A map's title and why it would be refused (the builder asks the level's own build).</summary>
    public Func<string, MapCheck> check = _ => new MapCheck(null, null, new Dictionary<string, (long, long)>());
    /// <summary>Makes the map's scene and returns its name.</summary>
    public Func<CustomLevel, string>? register;
    /// <summary>The list opens as the scene starts (the way back from one of its levels).</summary>
    public bool openAtStart;

    /// <summary>Frames between looks at the folder while the list is open: a map saved meanwhile shows without closing it.</summary>
    public int lookEvery = 60;
    private int sinceLook;
    // The page and the map the keys were on before the list was read again.
    private int pageAfterReading;
    private string? focusAfterReading;

    /// <summary>The longest a frame spends reading maps, in milliseconds; at least one map is read a frame.</summary>
    public double readingBudgetMs = 5;

    private List<CustomLevelEntry> entries = new();
    private readonly Queue<string> toRead = new();
    private int mapCount;
    private IReadOnlyDictionary<string, float>? bests;
    private int page;
    private string? folder;

    public bool IsOpen => view != null && view.ActiveSelf;
    /// <summary>The maps read so far, in the list's order.</summary>
    public IReadOnlyList<CustomLevelEntry> Entries => entries;
    public int Page => page;
    /// <summary>The map whose reason is shown, or null while the rows are.</summary>
    public CustomLevelEntry? ReasonShown { get; private set; }
    /// <summary>Whether maps of the folder are still to be read.</summary>
    public bool Reading => toRead.Count > 0;

    public override void OnFirstFrame()
    {
        if (openAtStart) Open();
    }

    public override void OnFrame()
    {
        var language = Settings.GetString(SettingKeys.Language);
        if (language != shownLanguage)
        {
            shownLanguage = language;
            LevelMakingWords.Load(Engine);
            if (buttonCaption != null) buttonCaption.Text = LevelMakingWords.Word(l => l.customLevelsButton, "Custom levels");
        }
        if (IsOpen && Reading)
        {
            ReadSome();
            Show();
        }
        else if (IsOpen && ReasonShown == null && folder != null && ++sinceLook >= lookEvery)
        {
            sinceLook = 0;
            if (FolderChanged()) ReadAgain();
        }
        if (focusLeft > 0) FocusFirstPlayable();
    }

    // Frames left to put the focus on the first map that plays, once the rows have appeared to the keys.
    private int focusLeft;

    private void FocusFirstPlayable()
    {
        focusLeft--;
        if (!IsOpen || Reading || ReasonShown != null) { focusLeft = 0; return; }
        for (int r = 0; r < RowsPerPage; r++)
        {
            int i = page * RowsPerPage + r;
            if (i >= entries.Count || rows[r] is not { } row) break;
            if (focusAfterReading != null ? entries[i].MapPath != focusAfterReading : !entries[i].Playable) continue;
            Engine.Ui.Focus.Focus(row);
            if (Engine.Ui.Focus.Focused == row) { focusLeft = 0; focusAfterReading = null; }
            return;
        }
        // The map the keys were on is gone: the first that plays then.
        if (focusAfterReading != null) { focusAfterReading = null; focusLeft++; return; }
        focusLeft = 0;
    }

    // A map added, gone or saved since the list was read (or a file one of them read, such as the tileset).
    private bool FolderChanged()
    {
        if (LevelsFolder.MapFiles(Engine, folder!) is not { } files) return false;
        if (files.Length != entries.Count) return true;
        var summaries = MapSummaries.Of(Engine);
        var seen = new Dictionary<string, (long Length, long Ticks)>(StringComparer.Ordinal);
        foreach (var f in files)
            if (!summaries.Holds(f, seen)) return true;
        return false;
    }

    // Reads the folder again where the list stands: the same page, the keys on the same map if it is still there.
    private void ReadAgain()
    {
        if (LevelsFolder.MapFiles(Engine, folder!) is not { } files) return;
        int shownPage = page;
        string? focused = null;
        for (int r = 0; r < RowsPerPage; r++)
            if (rows[r] is { } row && Engine.Ui.Focus.Focused == row && page * RowsPerPage + r < entries.Count)
                focused = entries[page * RowsPerPage + r].MapPath;
        Queue(files);
        pageAfterReading = shownPage;
        focusAfterReading = focused;
        ReadSome();
        if (message != null) message.Text = files.Length == 0 ? LevelMakingWords.Word(l => l.customLevelsEmpty, EmptyWords) : "";
        Show();
    }

    private const string EmptyWords = "No maps here yet. Make one in Tiled (open meadow-hop.tiled-project in this folder) and save it here as a .tmj file.";

    private void Queue(string[] files)
    {
        entries = new List<CustomLevelEntry>();
        ReasonShown = null;
        toRead.Clear();
        mapCount = files.Length;
        MapSummaries.Of(Engine).KeepOnly(files);
        foreach (var path in files) toRead.Enqueue(path);
        // Best times change only when a level is played, so they are read once a reading.
        bests = LevelsFolder.BestTimes(Engine)?.All();
        pageAfterReading = 0;
        focusAfterReading = null;
        sinceLook = 0;
    }

    // Reads maps until the frame's share is spent; a kept summary costs a look at its files, a new map a build.
    private void ReadSome()
    {
        var summaries = MapSummaries.Of(Engine);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            var path = toRead.Dequeue();
            entries.Add(LevelsFolder.Entry(path, summaries.Get(path, check), bests));
        }
        while (toRead.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < readingBudgetMs);
        LevelsFolder.Sort(entries);
        // The rows appear now; the keys start on the first map that plays (a refused one only shows why).
        if (toRead.Count == 0)
        {
            focusLeft = 3;
            int pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
            page = Math.Min(pageAfterReading, pages - 1);
        }
    }

    public void Open()
    {
        view?.SetActive(true);
        LevelMakingWords.Load(Engine);
        folder = LevelsFolder.Of(Engine);
        string[]? found = null;
        string? problem = null;
        if (folder == null) problem = LevelMakingWords.Word(l => l.customLevelsUnreadable, "This folder cannot be read, so the list is empty.");
        else
        {
            string? kitFault = null;
            try { LevelsFolder.Prepare(Engine, folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                kitFault = e.Message;
            }
            found = LevelsFolder.MapFiles(Engine, folder);
            // A folder that cannot be read is named once, by the listing; one that reads but takes no files, here.
            if (found != null && kitFault != null) Log.WarnOnce($"The Tiled files cannot be copied into your levels folder {folder} ({kitFault}).");
            if (found == null) problem = LevelMakingWords.Word(l => l.customLevelsUnreadable, "This folder cannot be read, so the list is empty.");
            else if (found.Length == 0) problem = LevelMakingWords.Word(l => l.customLevelsEmpty, EmptyWords);
        }
        Queue(found ?? []);
        page = 0;
        if (title != null) title.Text = LevelMakingWords.Word(l => l.customLevelsTitle, "Custom levels");
        if (folderText != null) folderText.Text = LevelMakingWords.Word(l => l.customLevelsFolder, "Your maps are read from this folder:");
        if (folderPath != null) folderPath.Text = folder ?? "-";
        if (message != null) message.Text = problem ?? "";
        // The words as the list opens: on a first run the language is chosen after the menu was built.
        if (backCaption != null) backCaption.Text = LangCont_Common.Word(l => l.textBackButton, "Back");
        if (previousCaption != null) previousCaption.Text = LevelMakingWords.Word(l => l.customLevelsPrevious, "Previous");
        if (nextCaption != null) nextCaption.Text = LevelMakingWords.Word(l => l.customLevelsNext, "Next");
        if (Reading) ReadSome();
        Show();
    }

    public void Close()
    {
        if (ReasonShown is { } shown)
        {
            // Back from a reason is back to the rows, with the refused map's row chosen again.
            ReasonShown = null;
            Show();
            int row = entries.IndexOf(shown) - page * RowsPerPage;
            if (row >= 0 && row < RowsPerPage && rows[row] is { } r) Engine.Ui.Focus.Focus(r);
            return;
        }
        view?.SetActive(false);
        toRead.Clear();
    }

    public void NextPage()
    {
        if ((page + 1) * RowsPerPage < entries.Count) { page++; Show(); }
    }

    public void PreviousPage()
    {
        if (page > 0) { page--; Show(); }
    }

    /// <summary>Plays the map of a row of the page shown.</summary>
    public void Play(int row)
    {
        int i = page * RowsPerPage + row;
        if (i < 0 || i >= entries.Count || Reading || ReasonShown != null) return;
        if (!entries[i].Playable)
        {
            ReasonShown = entries[i];
            Show();
            if (back != null) Engine.Ui.Focus.Focus(back);
            return;
        }
        if (register == null) return;
        var level = new CustomLevel(entries[i].MapPath) { ReturnScene = returnScene };
        Engine.LoadScene(register(level));
    }

    /// <summary>The scene the level-complete panel of a map from this list leads back to.</summary>
    public string? returnScene;

    // While maps are still read the list shows how far it is; the rows appear together once their order is known.
    private void Show()
    {
        int pages = Reading ? 1 : Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        if (message != null && Reading)
            message.Text = LevelMakingWords.Word(l => l.customLevelsReading, "Reading your maps…") + " " + entries.Count + " / " + mapCount;
        else if (message != null && mapCount > 0) message.Text = "";
        for (int r = 0; r < RowsPerPage; r++)
        {
            int i = page * RowsPerPage + r;
            var row = rows[r];
            if (row == null) continue;
            bool shown = !Reading && ReasonShown == null && i < entries.Count;
            row.Object.SetActive(shown);
            if (!shown) continue;
            var e = entries[i];
            if (rowTitles[r] is { } t) t.Text = e.Title;
            if (rowDetails[r] is { } d)
                d.Text = !e.Playable ? LevelMakingWords.Word(l => l.customLevelsRefused, "Cannot be played:") + " " + LevelMakingWords.Word(l => l.customLevelsWhy, "why?")
                    : e.Best is float best ? LevelMakingWords.Word(l => l.customLevelsBest, "Best") + " " + LevelClock.Format(best)
                    : LevelMakingWords.Word(l => l.customLevelsNoBest, "not finished yet");
        }
        if (reason != null)
        {
            reason.Object.SetActive(ReasonShown != null);
            if (ReasonShown is { } refused)
                reason.Text = refused.Title + "\n" + LevelMakingWords.Word(l => l.customLevelsRefused, "Cannot be played:") + "\n\n" + LevelMakingWords.Refusal(refused);
        }
        previous?.Object.SetActive(pages > 1 && ReasonShown == null);
        next?.Object.SetActive(pages > 1 && ReasonShown == null);
        if (pageText != null)
            pageText.Text = pages > 1 ? LevelMakingWords.Word(l => l.customLevelsPage, "Page") + " " + (page + 1) + " / " + pages : "";
    }
}
