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
        var box = UiKit.Panel(root, "CustomLevelsBox", UiRect.At(0.5f, 0.5f, 0f, -20f, 1080f, 600f), UiKit.PanelColour.WithAlpha(1f));
        panel.title = UiKit.Text(box, "CustomLevelsTitle", UiRect.At(0.5f, 0f, 0f, 42f, 1000f, 54f), "Custom levels", 40f);
        panel.folderText = UiKit.Text(box, "CustomLevelsFolder", UiRect.At(0.5f, 0f, 0f, 92f, 1000f, 30f), "", 18f, TextAlign.Centre, UiKit.ButtonColour);
        panel.message = UiKit.Text(box, "CustomLevelsMessage", UiRect.At(0.5f, 0f, 0f, 260f, 900f, 160f), "", 26f);
        panel.reason = UiKit.Text(box, "CustomLevelsReason", UiRect.At(0.5f, 0f, 0f, 316f, 960f, 380f), "", 24f);
        panel.reason.Wrap = true;
        panel.reason.Object.SetActive(false);
        for (int r = 0; r < CustomLevelsPanel.RowsPerPage; r++)
        {
            int row = r;
            var button = UiKit.Button(box, "CustomLevel" + (r + 1), UiRect.At(0.5f, 0f, 0f, 146f + r * 66f, 1000f, 58f), "", () => panel.Play(row), 24f);
            panel.rows[r] = button;
            panel.rowTitles[r] = UiKit.Text(button.Object, "Title", UiRect.At(0f, 0.5f, 226f, 0f, 420f, 50f), "", 28f, TextAlign.Left, UiKit.DarkText);
            panel.rowDetails[r] = UiKit.Text(button.Object, "Detail", UiRect.At(1f, 0.5f, -282f, 0f, 540f, 56f), "", 18f, TextAlign.Right, UiKit.DarkText);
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
        try
        {
            // Built and dropped: no hook runs, nothing is drawn or stored.
            engine.BuildScene(level.SceneName, s => CustomLevelScene.Build(s, level));
            return new MapCheck(level.MapTitle, null, level.LastRead!);
        }
        catch (LevelFormatException e) { refusal = e.Message; }
        catch (Exception e) when (e is not OutOfMemoryException) { refusal = $"{level.MapFile}: {e.GetType().Name}: {e.Message}"; }
        // A refused map is still listed by its title when the map itself reads.
        var seen = new Dictionary<string, (long Length, long Ticks)>(level.LastRead ?? new Dictionary<string, (long, long)>(), StringComparer.Ordinal);
        seen.TryAdd(level.MapPath, FileStamp.Of(level.MapPath));
        string? title = null;
        try { title = LevelsFolder.TitleOf(MapReader.Read(new FolderMapFiles(level.Folder, engine.Assets) { Seen = seen }, level.MapFile)); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        return new MapCheck(title, refusal, seen);
    }
}
