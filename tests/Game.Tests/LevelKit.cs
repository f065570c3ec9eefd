using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests;

/// <summary>Starts a level scene headless with real physics, from the shipped assets or from a folder of fixture maps.</summary>
internal sealed class LevelKit : GameKit
{
    public LevelKit(string level = SceneNames.TestMechanic, string? assetsRoot = null, SettingsStore? settings = null, bool plainPhysics = false,
        bool touchBuild = false)
    {
        Use(new HeadlessHost(MeadowHopGame.CreateScenes(), assetsRoot, settings, touchBuild: touchBuild, plainPhysics: plainPhysics));
        Host.Engine.StartWith(level, s =>
        {
            foreach (var _ in LevelScene.Build(s, level)) { }
        });
    }

    /// <summary>A level of a row that is not in the table (a level being added), from its assets.</summary>
    public LevelKit(LevelDescriptor level, string? assetsRoot = null, SettingsStore? settings = null)
    {
        Use(new HeadlessHost(MeadowHopGame.CreateScenes(), assetsRoot, settings));
        Host.Engine.StartWith(level.SceneName, s =>
        {
            foreach (var _ in LevelScene.Build(s, level)) { }
        });
    }

    /// <summary>A player's map from anywhere on disk, played as the custom levels and --level play it.</summary>
    public LevelKit(MeadowHop.Game.LevelMaking.CustomLevel custom, SettingsStore? settings = null)
    {
        var scenes = MeadowHopGame.CreateScenes();
        var name = CustomLevelScene.Register(scenes, custom);
        Use(new HeadlessHost(scenes, null, settings));
        Host.Engine.Start(name);
    }

    public RigidBody Body => HeroBody;
    public SceneObject Camera => Scene.FindAny("Main Camera")!;

    /// <summary>Takes every enemy out of the level, for tests of the hero and the ground alone (an enemy walking in would end a hop with a hurt).</summary>
    public void RemoveEnemies()
    {
        var enemies = new List<MeadowHop.Game.Enemies.Enemy>();
        Scene.FindAll(enemies);
        foreach (var e in enemies) Scene.Destroy(e.Object);
        Host.Frame();
    }

    /// <summary>Stands the hero at rest, no key held, dropped at <paramref name="at"/> at 60 frames a second, and lets him settle there.</summary>
    public void DropHeroAt(System.Numerics.Vector2 at)
    {
        Host.Input.ReleaseAll();
        Host.FrameTime = 1f / 60f;
        Hero.heroSpeed = Hero.heroSpeedX = 0f;
        Body.Velocity = System.Numerics.Vector2.Zero;
        HeroObject.Position = new System.Numerics.Vector3(at, 0f);
        Settle();
    }

    /// <summary>Runs frames until the hero stands still on the ground (or gives up).</summary>
    public void Settle(int maxFrames = 600)
    {
        int still = 0;
        for (int i = 0; i < maxFrames && still < 10; i++)
        {
            Host.Frame();
            still = Hero.isGrounded && Body.Velocity.Y == 0f ? still + 1 : 0;
        }
    }

    /// <summary>Stands the hero still at a point with no key held, as a player who stopped there: no speed, on the ground.</summary>
    public void StandAt(System.Numerics.Vector2 at)
    {
        Host.Input.ReleaseAll();
        Hero.heroSpeed = 0f;
        Hero.heroSpeedX = 0f;
        Body.Velocity = System.Numerics.Vector2.Zero;
        HeroObject.Position = new System.Numerics.Vector3(at.X, at.Y + 0.05f, 0f);
        Settle();
    }

    /// <summary>A folder with a copy of the shipped assets (without the long music) plus the given maps under Levels/.</summary>
    public static string AssetsWith(params (string Name, string Json)[] maps)
    {
        var root = Path.Combine(Path.GetTempPath(), "meadowhop-tests-" + Guid.NewGuid().ToString("N"));
        Copy(Assets.DefaultRoot, root);
        foreach (var (name, json) in maps) File.WriteAllText(Path.Combine(root, "Levels", name + ".tmj"), json);
        return root;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            if (!f.EndsWith(".qoa", StringComparison.Ordinal) || new FileInfo(f).Length < 400_000) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from))
            if (Path.GetFileName(d) != "Music") Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
