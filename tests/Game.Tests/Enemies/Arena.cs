using System.Numerics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Enemies;

/// <summary>
/// A small level built in code: a floor, the shipped hero (with five silent clips of its own, so a test can
/// tell which sound played), the canvas with the life bar and the game-over panel, and whatever the test adds.
/// </summary>
internal sealed class Arena : GameKit
{
    public const float FloorTop = 0f;

    public SceneObject Feet { get; private set; } = null!;
    public SceneObject Marker { get; private set; } = null!;
    public AudioClip[] Clips { get; } =
        Enumerable.Range(0, 5).Select(i => AudioClip.FromSamples(new[] { "walk", "jump", "land", "stomp", "hurt" }[i], new short[2205], 44100)).ToArray();

    public Arena(Action<Arena, Scene>? build = null, float heroX = -8f, float heroY = FloorTop, bool frame = true,
        int? storedLives = null, Vector2? marker = null, float floorHalfWidth = 30f)
    {
        var scenes = new SceneList().Add(SceneNames.MainMenu, s => { s.Create("Main Camera").Add<Camera>(); return []; });
        var host = new HeadlessHost(scenes);
        if (storedLives.HasValue) host.Engine.Settings.SetInt(SettingKeys.Lives, storedLives.Value);
        Use(host);
        Host.Engine.StartWith("Arena", s =>
        {
            Floor(s, 0f, FloorTop, floorHalfWidth * 2f);
            var hero = AddHero(s, new Vector2(heroX, heroY), marker ?? new Vector2(-8f, FloorTop));
            hero.Behaviour.soundClips = Clips;
            Feet = hero.Feet;
            Marker = hero.RespawnPoint;
            if (frame)
            {
                var lf = new LevelFrame(s, "Arena") { Hero = hero.Object, Canvas = UiKit.Canvas(s), World = s.Create("World") };
                LevelScene.AddHud(lf);
            }
            build?.Invoke(this, s);
        });
    }

    /// <summary>A solid strip of terrain whose top is at <paramref name="top"/>.</summary>
    public static SceneObject Floor(Scene s, float centreX, float top, float width, float height = 1f)
    {
        var o = s.Create("Ground", null, centreX, top - height / 2f);
        o.Tag = "Ground";
        o.Layer = Layers.Ground;
        o.Add(new BoxCollider { Size = new Vector2(width, height) });
        return o;
    }

    /// <summary>A wall standing on the floor with its left side at <paramref name="left"/>.</summary>
    public static SceneObject Wall(Scene s, float left, float width = 1f, float height = 2f) =>
        Floor(s, left + width / 2f, FloorTop + height, width, height);

    public RigidBody HeroBodyRb => HeroBody;
    public SpriteRenderer HeroSprite => HeroObject.Get<SpriteRenderer>()!;
    public BoxCollider FeetCollider => Feet.Get<BoxCollider>()!;

    /// <summary>Holds the hero in place (no gravity, no motion), wherever it is put.</summary>
    public void PinHero()
    {
        HeroBodyRb.GravityScale = 0f;
        HeroBodyRb.Velocity = Vector2.Zero;
    }

    public void PutHero(float x, float y)
    {
        HeroObject.Position = new Vector3(x, y, 0f);
        HeroBodyRb.Velocity = Vector2.Zero;
    }

    public double Now => Host.Engine.Time.Elapsed;
    public float Dt => Host.FrameTime;

    /// <summary>
    /// Runs frames until at least this much game time has passed since <paramref name="from"/>, or until game
    /// time stands still (the time scale went to 0).
    /// </summary>
    public void RunTo(double from, double seconds)
    {
        while (Now - from < seconds - 1e-6 && Host.Engine.Time.TimeScale > 0f) Host.Frame();
    }

    public int PlayedCount(int clip) => Host.Audio.Played.Count(p => p.Clip == Clips[clip]);

    public SceneObject? Find(string name) => Scene.FindAny(name);
}

