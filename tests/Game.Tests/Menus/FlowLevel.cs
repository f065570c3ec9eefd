using System.Numerics;
using MeadowHop.Game.Audio;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Level;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests;

/// <summary>
/// A small level built in code: ground, a hero with its body, the canvas with touch controls, and the flow's
/// frame (life bar, pause button, game over, pause menu, level-complete overlay, story, diagnostics) plus, when asked, a win point.
/// </summary>
internal sealed class FlowLevel : GameKit
{
    public Vector2 HeroStart = new(0f, 0.05f);
    /// <summary>Where the win point stands (the middle of its bottom edge); null for none.</summary>
    public Vector2? WinPoint = new(0f, 0f);
    public Vector2 WinSize = new(1.5f, 2f);
    public SettingsStore? Settings;
    public float FrameTime = 1f / 60f;
    /// <summary>Plays as the touch build does (set after the kit's reset of the process state).</summary>
    public bool TouchBuild;

    public readonly AudioClip WinClip = AudioClip.FromSamples("win", new short[22050], 22050);

    public FlowLevel Start(string level = "Level1-1", Action<HeadlessHost>? beforeStart = null)
    {
        Global.isAndroid = TouchBuild;
        Use(new HeadlessHost(Scenes(), settings: Settings, frameTime: FrameTime));
        beforeStart?.Invoke(Host);
        Host.Engine.StartWith(level, s => Drain(Build(s, level)));
        return this;
    }

    /// <summary>The game's scene list with every level of the table built as this small level.</summary>
    public SceneList Scenes()
    {
        var scenes = new SceneList().Add(SceneNames.MainMenu, Empty);
        foreach (var level in LevelTable.Run) scenes.Add(level.SceneName, s => Build(s, level.SceneName));
        scenes.Add(SceneNames.LevelDemo, DemoScene.Build).AddByName(SceneNames.LevelLoader, LoaderScene.Build);
        foreach (var level in LevelTable.ByName) scenes.AddByName(level.SceneName, s => Build(s, level.SceneName));
        return scenes;
    }

    private static IEnumerable<float> Empty(Scene s)
    {
        s.Create("Main Camera").Add<Camera>();
        yield break;
    }

    private static void Drain(IEnumerable<float> steps)
    {
        foreach (var _ in steps) { }
    }

    private IEnumerable<float> Build(Scene s, string level)
    {
        var camera = s.Create("Main Camera");
        camera.Add<Camera>();
        camera.Add(new AudioSource());
        var ground = s.Create("Ground", null, 0f, -0.5f);
        ground.Tag = "Ground";
        ground.Layer = Layers.Ground;
        ground.Add(new BoxCollider { Size = new Vector2(40f, 1f) });

        // Built anew with every scene this list loads, so the kit finds it by name.
        var hero = ShippedHero(s, HeroStart, HeroStart).Object;

        var canvas = UiKit.Canvas(s);
        canvas.Add(new SoundEffectsController { soundEffects = [null, WinClip, null, null] });
        var touch = UiKit.Group(canvas, "TouchControll", UiRect.Fill());
        touch.SetActive(false);
        var world = s.Create("World");

        var frame = new LevelFrame(s, level) { Hero = hero, Camera = camera, Canvas = canvas, World = world, TouchControls = touch };
        LevelScene.AddHud(frame);
        LevelScene.AddFlow(frame);
        if (WinPoint is Vector2 at)
            Prefabs.Build(frame, new MapObject
            {
                File = "fixture.tmj", Id = 1, Class = "WinPoint",
                TopLeft = new Vector2(at.X - WinSize.X / 2f, at.Y + WinSize.Y), Size = WinSize,
            });
        frame.RunLinks();
        yield break;
    }

    // ---- what the tests look at ----

    public WinLevel Win => Scene.FindComponent<WinLevel>()!;
    /// <summary>How often the level-win sound was played.</summary>
    public int WinSounds => Host.Audio.Played.Count(p => p.Clip == WinClip);
    public PauseMenuController Pause => Scene.FindComponent<PauseMenuController>()!;
    public SceneObject Obj(string name) => Scene.FindAny(name) ?? throw new InvalidOperationException("no object " + name);
    public bool Shown(string name) => Obj(name).ActiveInHierarchy;
    public UiText Text(string name) => Obj(name).Get<UiText>()!;

    public void Click(string button)
    {
        var b = Obj(button).Get<UiButton>()!;
        Assert.True(b.IsActiveAndEnabled, button + " is not on screen");
        b.PerformClick();
    }

    /// <summary>Runs until the level-complete buttons show (the win and the fade).</summary>
    public void CompleteLevel()
    {
        Assert.True(Host.RunUntil(() => Win.isCheckWinPoint, 600), "the hero never completed the level");
        Assert.True(Host.RunUntil(() => Shown(FrameNames.WinButtonsName), 1200), "the level-complete buttons never showed");
    }
}
