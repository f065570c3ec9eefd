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
    public PlayedLevel(string level, SettingsStore? settings = null)
    {
        Global.ResetForNewProcess();
        ScriptHeroCheckGround.ResetForNewProcess();
        Host = new HeadlessHost(MeadowHopGame.CreateScenes(), settings: settings);
        MeadowHopGame.Configure(Host.Engine);
        Host.Engine.StartWith(level, s =>
        {
            foreach (var _ in LevelScene.Build(s, level)) { }
        });
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject HeroObject => Scene.FindAny("Hero")!;
    public HeroBehaviour Hero => HeroObject.Get<HeroBehaviour>()!;
    public Vector3 Position => HeroObject.Position;
}
