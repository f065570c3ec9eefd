/*
 * Starts one level in a headless host for a test and gives short access to its scene and hero. The
 * constructor first resets the process-wide state, then creates and configures the host, and last
 * starts the level; the properties then read from that host. AssetsWith prepares a changed assets
 * folder whose path can be passed in as assetsRoot.
 */
using System.Numerics;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>A shipped level started headless through the game's own scene list, with the real physics.</summary>
public sealed class PlayedLevel
{
    public PlayedLevel(string level, SettingsStore? settings = null, string? assetsRoot = null, bool plainPhysics = false)
    {
        Global.ResetForNewProcess();
        ScriptHeroCheckGround.ResetForNewProcess();
        Host = new HeadlessHost(MeadowHopGame.CreateScenes(), assetsRoot, settings, plainPhysics: plainPhysics);
        MeadowHopGame.Configure(Host.Engine);
        Host.Engine.StartWith(level, s =>
        {
            // The loop body is empty because only the enumeration matters: running it to the end
            // completes the build steps before the start callback returns.
            foreach (var _ in LevelScene.Build(s, level)) { }
        });
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject HeroObject => Scene.FindAny("Hero")!;
    public HeroBehaviour Hero => HeroObject.Get<HeroBehaviour>()!;
    public Vector3 Position => HeroObject.Position;

    /// <summary>A folder with the shipped assets (without the long music) and one level file replaced.</summary>
    public static string AssetsWith(string level, string json)
    {
        // The new GUID gives each call its own folder, so copies made by different tests do not
        // collide.
        var root = Path.Combine(Path.GetTempPath(), "meadowhop-levels-" + Guid.NewGuid().ToString("N"));
        Copy(Assets.DefaultRoot, root);
        File.WriteAllText(Path.Combine(root, "Levels", level + ".tmj"), json);
        return root;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        // The name is tested at every depth of the recursion, so a Music folder inside another
        // folder is left out too.
        foreach (var d in Directory.GetDirectories(from))
            if (Path.GetFileName(d) != "Music") Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
