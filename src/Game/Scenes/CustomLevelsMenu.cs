using MeadowHop.Game.Level;
using MeadowHop.Game.LevelMaking;

namespace MeadowHop.Game.Scenes;

/// <summary>
/// The main menu's Custom levels button and list, and the scene that is the main menu with that list open, where
/// the level-complete panel of a player's map leads back.
/// </summary>
internal static class CustomLevelsMenu
{
    /// <summary>The main menu with the list open.</summary>
    public const string SceneName = "CustomLevels";

    // The list's box, and its rows under the title and the folder's two lines (canvas pixels).
    private const float BoxHeight = 640f, RowsTop = 160f, RowHeight = 58f, RowPitch = 66f, TitleWidth = 516f, DetailWidth = 448f;

    private static UiText OneLine(UiText text, TextShorten shorten)
    {
        text.Wrap = false;
        text.Shorten = shorten;
        return text;
    }

    public static IEnumerable<float> BuildWithListOpen(Scene scene)
    {
        foreach (var p in MainMenuScene.Build(scene)) yield return p;
        if (scene.FindComponent<CustomLevelsPanel>() is { } panel) panel.openAtStart = true;
    }

    /// <summary>The button beside the test level's, next to it in the keys' order too.</summary>
    public static UiButton AddButton(SceneObject canvas)
    {
        LevelMakingWords.Load(canvas.Scene.Engine);
        return UiKit.Button(canvas, "ButtonCustomLevels", UiRect.At(0f, 1f, 396f, -46f, 248f, 56f),
            LevelMakingWords.Word(l => l.customLevelsButton, "Custom levels"), null, 24f);
    }

    /// <summary>The list the button opens, over everything else.</summary>
    public static void AddList(SceneObject canvas, UiButton open)
    {
        var scene = canvas.Scene;
        var root = UiKit.Group(canvas, "CustomLevelsPanel", UiRect.Fill());
        var panel = scene.Create("CustomLevels", canvas).Add(new CustomLevelsPanel
        {
            view = root,
            check = path => Check(scene.Engine, path),
            register = level => CustomLevelScene.Register(scene.Engine.Scenes, level),
            returnScene = SceneName,
        });
        open.Click.Add(panel.Open);
        UiKit.GoesBack(root, panel.Close);
        panel.buttonCaption = open.Object.FindChild("Text")?.Get<UiText>();
        // The shade covers the menu and keeps the pointer and the keys on the list.
        root.Add(new UiImage { Colour = new Colour(0.05f, 0.04f, 0.08f, 0.55f), BlocksPointer = true });
        // Every line is laid out for the tallest letters the UI draws (a 36-pixel line at 1280x720); a name or a
        // path too long for its line ends in an ellipsis rather than reach into the next one.
        var box = UiKit.Panel(root, "CustomLevelsBox", UiRect.At(0.5f, 0.5f, 0f, -20f, 1080f, BoxHeight), UiKit.PanelColour.WithAlpha(1f));
        panel.title = UiKit.Text(box, "CustomLevelsTitle", UiRect.At(0.5f, 0f, 0f, 40f, 1000f, 50f), "Custom levels", 40f);
        panel.folderText = OneLine(UiKit.Text(box, "CustomLevelsFolder", UiRect.At(0.5f, 0f, 0f, 88f, 1000f, 40f), "", 18f, TextAlign.Centre, UiKit.ButtonColour), TextShorten.End);
        panel.folderPath = OneLine(UiKit.Text(box, "CustomLevelsPath", UiRect.At(0.5f, 0f, 0f, 128f, 1000f, 40f), "", 18f, TextAlign.Centre, UiKit.ButtonColour), TextShorten.Start);
        // The message and a refused map's reason take the rows' place.
        float rowsHeight = CustomLevelsPanel.RowsPerPage * RowPitch - (RowPitch - RowHeight);
        panel.message = UiKit.Text(box, "CustomLevelsMessage", UiRect.At(0.5f, 0f, 0f, RowsTop + rowsHeight / 2f, 900f, rowsHeight), "", 26f);
        panel.message.Shorten = TextShorten.End;
        panel.reason = UiKit.Text(box, "CustomLevelsReason", UiRect.At(0.5f, 0f, 0f, RowsTop + rowsHeight / 2f, 960f, rowsHeight), "", 24f);
        panel.reason.Wrap = true;
        panel.reason.Shorten = TextShorten.End;
        panel.reason.Object.SetActive(false);
        for (int r = 0; r < CustomLevelsPanel.RowsPerPage; r++)
        {
            int row = r;
            var button = UiKit.Button(box, "CustomLevel" + (r + 1), UiRect.At(0.5f, 0f, 0f, RowsTop + RowHeight / 2f + r * RowPitch, 1000f, RowHeight), "", () => panel.Play(row), 24f);
            panel.rows[r] = button;
            // The title takes what the detail (a best time, "not finished yet", why it cannot be played) leaves.
            panel.rowTitles[r] = OneLine(UiKit.Text(button.Object, "Title", UiRect.At(0f, 0.5f, 12f + TitleWidth / 2f, 0f, TitleWidth, 50f), "", 28f, TextAlign.Left, UiKit.DarkText), TextShorten.End);
            panel.rowDetails[r] = OneLine(UiKit.Text(button.Object, "Detail", UiRect.At(1f, 0.5f, -12f - DetailWidth / 2f, 0f, DetailWidth, 50f), "", 18f, TextAlign.Right, UiKit.DarkText), TextShorten.End);
            button.Object.SetActive(false);
        }
        panel.previous = UiKit.Button(box, "CustomLevelsPrevious", UiRect.At(0.5f, 1f, -380f, -50f, 200f, 56f),
            LevelMakingWords.Word(l => l.customLevelsPrevious, "Previous"), panel.PreviousPage, 26f);
        panel.pageText = UiKit.Text(box, "CustomLevelsPage", UiRect.At(0.5f, 1f, -150f, -50f, 220f, 56f), "", 22f);
        panel.next = UiKit.Button(box, "CustomLevelsNext", UiRect.At(0.5f, 1f, 80f, -50f, 200f, 56f),
            LevelMakingWords.Word(l => l.customLevelsNext, "Next"), panel.NextPage, 26f);
        var back = UiKit.Button(box, "CustomLevelsBack", UiRect.At(0.5f, 1f, 380f, -50f, 220f, 56f), "Back", panel.Close, 28f);
        panel.back = back;
        panel.backCaption = back.Object.FindChild("Text")?.Get<UiText>();
        panel.previousCaption = panel.previous.Object.FindChild("Text")?.Get<UiText>();
        panel.nextCaption = panel.next.Object.FindChild("Text")?.Get<UiText>();
        root.SetActive(false);
    }

    /// <summary>
    /// The map's title and why it would be refused (null when it plays), from building its level as playing it
    /// would, with the files the build looked for.
    /// </summary>
    public static MapCheck Check(Engine engine, string mapPath)
    {
        var level = new CustomLevel(mapPath) { Rebuilding = true };
        string? refusal = null;
        var kind = RefusalKind.Rule;
        try
        {
            // Built and dropped: no hook runs, nothing is drawn or stored.
            engine.BuildScene(level.SceneName, s => CustomLevelScene.Build(s, level));
            return new MapCheck(level.MapTitle, null, level.LastRead!);
        }
        catch (LevelFormatException e) { refusal = e.Message; kind = e.Kind; }
        catch (Exception e) when (e is not OutOfMemoryException) { refusal = $"{level.MapFile}: {e.GetType().Name}: {e.Message}"; }
        // A refused map is still listed by its title when the map itself reads.
        var seen = new Dictionary<string, (long Length, long Ticks)>(level.LastRead ?? new Dictionary<string, (long, long)>(), StringComparer.Ordinal);
        seen.TryAdd(level.MapPath, FileStamp.Of(level.MapPath));
        string? title = null;
        try { title = LevelsFolder.TitleOf(MapReader.Read(new FolderMapFiles(level.Folder, engine.Assets) { Seen = seen }, level.MapFile)); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        return new MapCheck(title, refusal, seen, kind);
    }
}
