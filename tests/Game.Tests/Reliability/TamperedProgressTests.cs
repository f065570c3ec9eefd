using MeadowHop.Game.Frame;
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroState = MeadowHop.Game.Hero.Hero.HeroState;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>Stored lives that only a changed settings file can hold, played in the shipped level.</summary>
[Collection("Game state")]
public sealed class TamperedProgressTests
{
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-7, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(int.MaxValue, -1, false)]
    public void Stored_lives_out_of_range_still_give_a_game_that_plays_on_or_ends(int stored, int iconsShown, bool firstHurtEndsTheGame)
    {
        var settings = new SettingsStore(new Log());
        settings.SetInt(SettingKeys.Lives, stored);
        var kit = new LevelKit("Level1-1", settings: settings);
        kit.Settle();
        var bar = kit.Scene.FindComponent<LifeBar>()!;
        int shown = 0;
        for (int i = 0; i < bar.Object.ChildCount; i++) if (bar.Object.GetChild(i).ActiveSelf) shown++;
        // -1: every icon of the row, one per life up to the hero's maximum.
        Assert.Equal(iconsShown < 0 ? kit.Hero.livesMax : iconsShown, shown);

        kit.Hero.TakeDamage();
        kit.Host.Frames(200);
        bool over = kit.Scene.FindAny(FrameNames.PanelGameOverName)!.ActiveInHierarchy;
        Assert.Equal(firstHurtEndsTheGame, over);
        // Either the game-over panel has the player, or the hero is back in control.
        if (!over) Assert.Equal(HeroState.Idle, kit.Hero.state);
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(1e30f, 1f)]
    public void A_stored_music_volume_out_of_range_plays_the_menu_music_between_silence_and_full(float stored, float played)
    {
        using var run = new Menus.MenuRun(stored: s => s.SetFloat(SettingKeys.MusicVolume, stored));
        Assert.Equal(played, run.Object("Canvas").Get<AudioSource>()!.Volume);
    }
}
