using System.Numerics;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests;

/// <summary>
/// What every kit of the game's tests stands on: a process as fresh as a new one, a headless host whose engine is
/// set up as the game sets it up, and the hero as the levels ship it.
/// </summary>
public abstract class GameKit
{
    protected GameKit() => MeadowHopGame.ResetProcessState();

    internal HeadlessHost Host { get; private set; } = null!;
    internal Engine Engine => Host.Engine;
    internal Scene Scene => Host.Scene;
    private HeroParts? hero;

    /// <summary>The hero the kit built, or the one the level built.</summary>
    internal SceneObject HeroObject => hero?.Object ?? Scene.FindAny("Hero")!;
    internal HeroBehaviour Hero => HeroObject.Get<HeroBehaviour>()!;
    internal RigidBody HeroBody => HeroObject.Get<RigidBody>()!;
    internal Vector3 Position => HeroObject.Position;

    /// <summary>Takes the host the kit runs on and sets its engine up as the game does.</summary>
    protected HeadlessHost Use(HeadlessHost host)
    {
        Host = host;
        MeadowHopGame.Configure(host.Engine);
        return host;
    }

    /// <summary>Builds the kit's hero: the shipped one standing at <paramref name="at"/>.</summary>
    private protected HeroParts AddHero(Scene scene, Vector2 at, Vector2 respawn) => hero = ShippedHero(scene, at, respawn);

    /// <summary>The shipped hero standing at <paramref name="at"/>, its respawn marker at <paramref name="respawn"/>.</summary>
    internal static HeroParts ShippedHero(Scene scene, Vector2 at, Vector2 respawn)
    {
        var parts = HeroPrefab.Build(scene);
        parts.Object.Position = new Vector3(at, 0f);
        parts.RespawnPoint.Position = new Vector3(respawn, 0f);
        return parts;
    }
}
