using MeadowHop.Game.Controls;
using MeadowHop.Game.Tests.MapLoading;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Player;

/// <summary>Forgiving jumps with real physics: a press just after running off a ledge, or just before landing.</summary>
[Collection("Game state")]
public class ForgivingJumpTests
{
    private const string Ledge = "LedgeFixture";

    // A ledge three tiles above a long floor; the hero starts on the ledge.
    private static readonly Lazy<string> LedgeRoot = new(() => LevelKit.AssetsWith((Ledge, MapFixtures.Text(MapFixtures.Map(
        [
            "........................",
            "........................",
            "........................",
            "........................",
            "#######.................",
            "#######.................",
            "#######.................",
            "########################",
            "########################",
        ],
        MapFixtures.Point(1, "HeroStart", 3, 4))))));

    private static int Jumps(LevelKit k) => k.Host.Audio.Played.Count(p => p.Clip.Name == "jump" && p.Source.Object.Name == "Hero");

    private static LevelKit Start(bool forgiving)
    {
        var settings = new SettingsStore(new Log());
        Assists.SetForgivingJumps(settings, forgiving);
        var k = new LevelKit(Ledge, LedgeRoot.Value, settings);
        k.Settle();
        return k;
    }

    // Frames at 60 per second: 3 frames is 0.05 s, 9 frames 0.15 s.
    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(false, 3, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 3, true)]
    [InlineData(true, 5, true)]
    [InlineData(true, 9, false)]
    [InlineData(true, 20, false)]
    public void A_press_just_after_running_off_the_ledge(bool forgiving, int framesAfter, bool jumps)
    {
        var k = Start(forgiving);
        k.Host.Input.Hold(Key.Right);
        Assert.True(k.Host.RunUntil(() => !k.Hero.isGrounded, 600), "the hero never left the ledge");
        k.Host.Frames(framesAfter - 1);
        k.Host.Input.Tap(Key.Space);
        k.Host.Frame();
        Assert.Equal(jumps ? 1 : 0, Jumps(k));
        if (jumps) Assert.True(k.Body.Velocity.Y > 3f, "the jump should carry the hero up");
    }

    // Counted back from the frame the hero lands after a jump from the ledge (a press in the landing frame itself always jumps).
    [Theory]
    [InlineData(false, 3, false)]
    [InlineData(false, 5, false)]
    [InlineData(true, 3, true)]
    [InlineData(true, 5, true)]
    [InlineData(true, 9, false)]
    public void A_press_just_before_landing(bool forgiving, int framesBefore, bool jumpsOnLanding)
    {
        int landing = LandingFrame();
        var k = Start(forgiving);
        k.Host.Input.Tap(Key.Space);
        k.Host.Frame();
        k.Host.Frames(landing - framesBefore - 1);
        Assert.False(k.Hero.isGrounded);
        k.Host.Input.Tap(Key.Space);
        k.Host.Frame();
        Assert.Equal(1, Jumps(k));
        k.Host.Frames(framesBefore + 2);
        Assert.Equal(jumpsOnLanding ? 2 : 1, Jumps(k));
    }

    // The same jump with the option off, to find when its landing comes (the physics is deterministic).
    private static int LandingFrame()
    {
        var k = Start(false);
        k.Host.Input.Tap(Key.Space);
        k.Host.Frame();
        int frames = 1;
        while (frames < 5 || !k.Hero.isGrounded) { k.Host.Frame(); frames++; }
        return frames;
    }

    [Fact]
    public void With_the_option_on_a_press_still_jumps_once_and_a_held_key_does_not_bounce()
    {
        var k = Start(true);
        k.Host.Input.Hold(Key.W);
        k.Host.Frames(150);
        Assert.Equal(1, Jumps(k));
        Assert.True(k.Hero.isGrounded);
    }
}
