using System.Numerics;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The real game started headless at its main menu, with a settings file in a fresh temp folder.</summary>
internal sealed class MenuRun : GameKit, IDisposable
{
    public MenuRun(string systemLanguage = "en", string? assetsRoot = null, Action<SettingsStore>? stored = null, float frameTime = 1f / 60f, bool touchBuild = false)
    {
        SettingsFolder = Directory.CreateTempSubdirectory("meadow-menu-").FullName;
        Settings = new SettingsStore(new Log(), SettingsFolder);
        stored?.Invoke(Settings);
        Use(new HeadlessHost(MeadowHopGame.CreateScenes(), assetsRoot ?? Assets.DefaultRoot, Settings,
            systemLanguage: systemLanguage, frameTime: frameTime, touchBuild: touchBuild));
        Host.Engine.Start();
        Host.Frame();
    }

    public SettingsStore Settings { get; }
    public string SettingsFolder { get; }
    public MainMenuController Menu => Scene.FindAny("Canvas")!.Get<MainMenuController>()!;
    public LangCont_MainMenu Lang => Scene.FindAny("Canvas")!.Get<LangCont_MainMenu>()!;

    public SceneObject Object(string name) => Scene.FindAny(name) ?? throw new InvalidOperationException($"no object {name}");
    public bool Shown(string name) => Object(name).ActiveInHierarchy;
    public T Control<T>(string name) where T : class => Object(name).Get<T>()!;
    public string Caption(string name) => Object(name).GetOnSelfOrDescendant<UiText>()!.Text;

    /// <summary>Clicks a button with the mouse, as the player would.</summary>
    public void Click(string button)
    {
        var r = Object(button).Get<UiRect>()!.Rect;
        Host.Input.Click(r.Centre);
        Host.Frames(2);
    }

    /// <summary>Opens the language drop-down and picks an entry with two mouse clicks.</summary>
    public void PickLanguage(int entry)
    {
        var dd = Control<UiDropdown>("DropdownLanguage");
        Click("DropdownLanguage");
        Host.Input.Click(dd.ItemRect(entry).Centre);
        Host.Frames(2);
    }

    public Vector2 Centre(string name) => Object(name).Get<UiRect>()!.Rect.Centre;

    /// <summary>A key or a gamepad button pressed and released within one frame.</summary>
    public void Tap(Key key)
    {
        Host.Input.Tap(key);
        Host.Frame();
    }

    public void Tap(PadButton button)
    {
        Host.Input.Tap(button);
        Host.Frame();
    }

    /// <summary>The name of the control the keys act on now.</summary>
    public string? Focused => Host.Engine.Ui.Focus.Focused?.Object.Name;

    public void Dispose()
    {
        try { Directory.Delete(SettingsFolder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A copy of the game's small assets (words, art, font) in a temp folder, to break on purpose.</summary>
internal sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        Root = Directory.CreateTempSubdirectory("meadow-assets-").FullName;
        foreach (var dir in (string[])["Languages", "Art", "Fonts"])
            CopyDir(Path.Combine(Assets.DefaultRoot, dir), Path.Combine(Root, dir));
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), text);
    }

    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
