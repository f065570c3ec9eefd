using System.Numerics;
using MeadowHop.Game.Audio;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Level;

/// <summary>
/// A small level without a map: a floating shipped hero with its respawn marker, a "Canvas" with the
/// effects and music controllers, a "Main Camera" with the effects source. One physics step per frame.
/// </summary>
internal sealed class ObjectsKit : GameKit
{
    public const float Step = 0.02f;

    public SceneObject Marker { get; private set; } = null!;
    public SceneObject Canvas { get; private set; } = null!;
    public SceneObject Camera { get; private set; } = null!;
    public SoundEffectsController Effects { get; private set; } = null!;
    public SoundTracksController Music { get; private set; } = null!;
    /// <summary>The event clips, by their index in the effects controller.</summary>
    public AudioClip[] EventClips { get; } =
        new[] { "life_item", "win_level", "game_over", "checkpoint" }.Select(n => Tone(n, 0.3f)).ToArray();

    public ObjectsKit(Action<LevelFrame>? build = null, int lives = 3, int livesMax = 7, int seed = 1)
    {
        Use(new HeadlessHost(seed: seed, frameTime: Step));
        Host.Engine.Settings.SetInt(SettingKeys.Lives, lives);
        Host.Engine.StartWith("Test", scene =>
        {
            var frame = new LevelFrame(scene, "Test");
            var hero = AddHero(scene, new Vector2(-20f, 0f), new Vector2(-50f, 0f));
            Marker = hero.RespawnPoint;
            // Floats where the test puts it: no gravity, no ground needed.
            hero.Object.Get<RigidBody>()!.GravityScale = 0f;
            hero.Behaviour.livesCurrent = lives;
            hero.Behaviour.livesMax = livesMax;
            frame.Hero = hero.Object;

            Camera = scene.Create("Main Camera");
            Camera.Add<Camera>();
            Camera.Add(new AudioSource());
            frame.Camera = Camera;
            Canvas = UiKit.Canvas(scene);
            Canvas.Add(new AudioSource());
            Music = Canvas.Add(new SoundTracksController { soundTracks = Enumerable.Range(0, 5).Select(i => Tone("track" + i, 30f)).ToArray() });
            Effects = Canvas.Add(new SoundEffectsController { soundEffects = EventClips });
            frame.Canvas = Canvas;

            build?.Invoke(frame);
            frame.RunLinks();
        });
        Host.Engine.Settings.SetFloat(SettingKeys.SoundVolume, 1f);
    }

    /// <summary>A traveller or passer-by: a floating dynamic body with a box collider and the given tag.</summary>
    public SceneObject Body(string name, string tag, float x, float y = 0f, int layer = Layers.Enemy)
    {
        var o = Scene.Create(name, null, x, y);
        o.Tag = tag;
        o.Layer = layer;
        o.Add(new RigidBody { GravityScale = 0f });
        o.Add(new BoxCollider { Size = new Vector2(0.8f, 0.6f), Offset = new Vector2(0f, 0.3f) });
        return o;
    }

    /// <summary>A passer-by that is one of the enemies to the level objects: the body with the enemy's behaviour, switched off so it stays put.</summary>
    public SceneObject Enemy(string kind, float x, float y = 0f)
    {
        Game.Enemies.Enemy enemy = kind switch
        {
            "ant" => new EnemyBlackAnt(),
            "bug" => new EnemyBug(),
            "flower" => new EnemyFlower(),
            _ => throw new ArgumentException("no enemy kind " + kind),
        };
        var o = Body(kind, enemy switch { EnemyBlackAnt => "EnemyBlackAnt", EnemyBug => "EnemyBug", _ => "EnemyFlower" }, x, y);
        o.Add(enemy).Enabled = false;
        return o;
    }

    /// <summary>Puts the object somewhere and runs two frames, so the physics reports entering and leaving.</summary>
    public void MoveTo(SceneObject o, float x, float y = 0f)
    {
        o.Position = new Vector3(x, y, 0f);
        Host.Frames(2);
    }

    public int TimesPlayed(AudioClip clip) => Host.Audio.Played.Count(p => p.Clip == clip);

    public static MapObject Map(int id, string cls, float x, float y, params (string Key, object Value)[] props)
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in props) d[k] = v;
        return new MapObject { File = "test.tmj", Id = id, Class = cls, Point = new Vector2(x, y), Properties = d };
    }

    public static AudioClip Tone(string name, float seconds) =>
        AudioClip.FromSamples(name, new short[(int)(seconds * 8000)], 8000);
}
