/*
 * Runs a small level headlessly to check when its win point counts as reached, what the win does
 * to the hero, the sound and the screen, and what each way out of the level-complete panel stores.
 * A test sets the hero's start and the win area on FlowLevel before Start, then advances the host
 * by frames or seconds and reads the state back. The tests of the panel bring the win about with
 * CompleteLevel first and only then click its buttons. Press flags, level number and touch flag
 * are static, so the class shares a collection with the other tests that touch them, and xUnit
 * does not run those side by side.
 */
using System.Numerics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroState = MeadowHop.Game.Hero.Hero.HeroState;

namespace MeadowHop.Game.Tests.Menus;

[Collection("Game state")]
public class WinLevelTests
{
    /// <summary>
    /// xUnit makes a new instance for each fact and each theory row, so the static values left by
    /// one case are cleared before the next one builds its level.
    /// </summary>
    public WinLevelTests() => MeadowHopGame.ResetProcessState();

    [Fact]
    public void A_hero_that_comes_to_rest_on_the_win_point_completes_the_level_once()
    {
        // Starting 0.6 above the ground gives the hero a short fall inside the win area, so the
        // test sees both the moving hero that must not win and the resting one that must.
        var level = new FlowLevel { HeroStart = new Vector2(0f, 0.6f) }.Start();
        // All three press flags go up so that the win shows which ones it clears: left and right
        // are dropped, jump stays as it was.
        Global.isPressedLeft = Global.isPressedRight = true;
        Global.isPressedJump = true;
        level.Host.Frames(2);
        Assert.False(level.Win.isCheckWinPoint); // still dropping onto the ground

        // The frame count is only an upper limit, five seconds at 60 frames a second; the run ends
        // as soon as the win is noted.
        Assert.True(level.Host.RunUntil(() => level.Win.isCheckWinPoint, 300));
        Assert.Equal(0f, level.HeroBody.Velocity.Y);
        Assert.Equal(1, level.WinSounds);
        Assert.False(level.Hero.isControll);
        Assert.Equal(0f, level.Hero.heroSpeed);
        Assert.Equal(0f, level.Hero.heroSpeedX);
        Assert.Equal(HeroState.WinJumping, level.Hero.state);
        Assert.Equal(11, level.Obj("Hero").Get<SpriteRenderer>()!.SortingOrder);
        Assert.False(Global.isPressedLeft || Global.isPressedRight);
        Assert.True(Global.isPressedJump);
        Assert.True(level.Shown(FrameNames.WinOverlayName));
        Assert.False(level.Win.Object.Get<SpriteRenderer>()!.Enabled);

        // Standing on in the trigger area changes nothing any more.
        level.Hero.isControll = true;
        // Control and state now hold values that a second completion would overwrite. Finding them
        // unchanged two seconds later, with one sound still counted, shows that the win ran once
        // although the hero never left the area.
        level.Hero.state = HeroState.Idle;
        level.Host.Seconds(2f);
        Assert.Equal(1, level.WinSounds);
        Assert.True(level.Hero.isControll);
        Assert.Equal(HeroState.Idle, level.Hero.state);
    }

    [Theory]
    [InlineData("falling through")]
    [InlineData("jumping through")]
    public void Passing_through_the_win_point_in_the_air_does_not_complete_the_level(string how)
    {
        // The falling hero starts at 9 with the area at 4, well clear of the ground, so it can
        // only cross it at speed. The jumping hero starts on the ground under an area at 1.6 and
        // has to be thrown up into it.
        var level = new FlowLevel
        {
            HeroStart = how == "falling through" ? new Vector2(0f, 9f) : new Vector2(0f, 0.05f),
            WinPoint = how == "falling through" ? new Vector2(0f, 4f) : new Vector2(0f, 1.6f),
            WinSize = new Vector2(1.5f, 1.5f),
        }.Start();
        // Lets the jumping hero settle first, so that the velocity set next starts from a body at
        // rest and gives a repeatable height.
        level.Host.Seconds(0.5f);
        // About the shipped hero's own take-off speed: the feet rise through the whole area and come down again.
        if (how == "jumping through") level.HeroBody.Velocity = new Vector2(0f, 11.7f);
        float highest = 0f, lowest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            level.Host.Frame();
            // The peak is gathered frame by frame because the jumping hero ends where it began,
            // and its last position alone would not show that it had been up in the area.
            highest = MathF.Max(highest, level.Obj("Hero").Position.Y);
            lowest = MathF.Min(lowest, level.Obj("Hero").Position.Y);
        }
        // The body really went through the area and is resting again below it.
        if (how == "jumping through") Assert.InRange(highest, 2.2f, 3.2f);
        // For the fall this is also the proof of the crossing: from 9 down to about 0 the hero
        // must have passed the area at 4.
        Assert.InRange(level.Obj("Hero").Position.Y, -0.05f, 0.1f);
        Assert.Equal(0f, level.HeroBody.Velocity.Y);
        Assert.False(level.Win.isCheckWinPoint);
        Assert.Equal(0, level.WinSounds);
    }

    [Fact]
    public void Only_a_collider_tagged_Player_completes_the_level()
    {
        // The hero stands six units to the side, so nothing but the beetle can touch the win
        // point.
        var level = new FlowLevel { HeroStart = new Vector2(6f, 0.05f) }.Start();
        var beetle = level.Scene.Create("Beetle", null, 0f, 0.05f);
        beetle.Tag = "EnemyBug";
        beetle.Layer = Layers.Enemy;
        // With a body and a collider the beetle can fall, land and lie in the area just as the
        // hero does, which leaves its tag and layer to make the difference.
        beetle.Add(new RigidBody());
        beetle.Add(new BoxCollider { Size = new Vector2(0.8f, 0.6f), Offset = new Vector2(0f, 0.3f) });
        level.Host.Seconds(2f);
        // Rest is checked before the missing win; with a beetle still moving, the missing win
        // could be put down to its speed instead of its tag.
        Assert.Equal(0f, beetle.Get<RigidBody>()!.Velocity.Y);
        Assert.False(level.Win.isCheckWinPoint);
    }

    [Fact]
    public void The_fade_shows_101_alphas_and_the_buttons_about_9_6_seconds_after_the_win()
    {
        var level = new FlowLevel().Start();
        var background = level.Obj(FrameNames.WinBackgroundName).Get<UiImage>()!;
        var seen = new List<float>();
        double wonAt = -1, buttonsAt = -1;
        // Twenty seconds at 60 frames a second is the limit, about twice what the fade needs; the
        // loop ends earlier, on the frame that shows the buttons.
        for (int i = 0; i < 1200 && buttonsAt < 0; i++)
        {
            level.Host.Frame();
            if (wonAt < 0 && level.Win.isCheckWinPoint) wonAt = level.Engine.Time.Elapsed;
            // An alpha is noted only when it differs from the last one, so frames that fall
            // between two fade steps add nothing. The count is tested first because the list has
            // no last element at the start.
            if (level.Shown(FrameNames.WinOverlayName) && (seen.Count == 0 || seen[^1] != background.Colour.A)) seen.Add(background.Colour.A);
            if (buttonsAt < 0 && level.Shown(FrameNames.WinButtonsName)) buttonsAt = level.Engine.Time.Elapsed;
        }

        var expected = new List<float>();
        // The expected alphas come from the same repeated float addition as the fade, since the
        // rounding decides their number. After 100 additions of 0.01 the sum is about 0.9999993
        // and not 1, so the condition holds once more and a 101st value is added; with exact
        // numbers there would be 100, from 0 to 0.99.
        for (float f = 0f; f < 1f; f += 0.01f) expected.Add(f);
        Assert.Equal(101, seen.Count);
        Assert.Equal(expected, seen);
        Assert.Equal("0.9999993", seen[^1].ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        Assert.NotEqual(1f, background.Colour.A);
        Assert.InRange(buttonsAt - wonAt, 9.58, 9.63);
        // The overlay keeps the colour the scene gave it; only its alpha fades.
        Assert.Equal(level.Win.colorOfWinLevelLoading with { A = background.Colour.A }, background.Colour);
    }

    [Fact]
    public void The_marker_flashes_among_the_29_pictures_until_the_win()
    {
        // The hero is kept away because the win hides the marker and would end the flashing.
        var level = new FlowLevel { HeroStart = new Vector2(6f, 0.05f) }.Start();
        var marker = level.Win.Object.Get<SpriteRenderer>()!;
        var names = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            level.Host.Frame();
            names.Add(marker.Sprite?.Name ?? "none");
        }
        // Picks can repeat, so ten seconds need not bring all 29 pictures; more than half of them
        // is enough to show that the choice varies.
        Assert.True(names.Count > 15, "only " + names.Count + " pictures in 10 s");
        // The pattern admits win_00 to win_28 only. A frame without a sprite was noted as "none"
        // and fails here, so the marker may not go blank between two pictures.
        Assert.All(names, n => Assert.Matches("^win_(0[0-9]|1[0-9]|2[0-8])$", n));
    }

    // Each picked picture stays for the flash delay of game time before the next pick, and the picks keep coming.
    [Theory]
    [InlineData(0.08f)]
    [InlineData(0.3f)]
    public void A_new_flash_is_picked_once_per_flash_delay(float delay)
    {
        var level = new FlowLevel { HeroStart = new Vector2(6f, 0.05f) }.Start();
        level.Win.flashDelay = delay;
        var marker = level.Win.Object.Get<SpriteRenderer>()!;
        // Half a second for a flash begun under the former delay to run out, so that it does not
        // count among the measured gaps.
        level.Host.Frames(30);
        var changes = new List<double>();
        var last = marker.Sprite;
        for (int i = 0; i < 300; i++)
        {
            level.Host.Frame();
            if (marker.Sprite == last) continue;
            last = marker.Sprite;
            changes.Add(level.Engine.Time.Elapsed);
        }
        // Only the lower bound is checked for each gap: a pick that repeats the shown picture is
        // not seen and makes the gap longer, never shorter. The small allowance covers rounding in
        // the summed times.
        for (int i = 1; i < changes.Count; i++)
            Assert.True(changes[i] - changes[i - 1] >= delay - 1e-4, $"{changes[i] - changes[i - 1]:0.000} s between pictures");
        // A pick may land on the picture already shown, so somewhat fewer changes than picks are seen.
        double picks = 300 * level.Host.FrameTime / (delay + level.Engine.Time.FixedStep);
        // Leaving the fixed step aside, 300 frames are 5 s, which at a delay of 0.3 s makes about
        // 16 picks, so some 11 visible changes must be found. This catches flashing that stops
        // after a while, which the gaps alone would not show.
        Assert.True(changes.Count >= picks * 0.7, $"{changes.Count} changes in 5 s");
    }

    [Fact]
    public void A_hero_that_arrives_at_rest_completes_the_level_in_the_very_step_it_comes_in()
    {
        var level = new FlowLevel { HeroStart = new Vector2(6f, 0.05f) }.Start();
        level.Host.Seconds(1f);
        // Weightless and still, carried into the area between two steps: inside, vertical speed exactly 0.
        level.HeroBody.GravityScale = 0f;
        // Stillness alone must not win: the frame run next, with the hero still outside the area,
        // is the counter-check for the move that follows.
        level.HeroBody.Velocity = Vector2.Zero;
        level.Host.Frame();
        Assert.False(level.Win.isCheckWinPoint);
        level.Obj("Hero").Position = new Vector3(0f, 0.3f, 0f);
        // Counting the physics steps ties the win to the step of arrival. A check that waited one
        // step longer to see the hero at rest would fail here.
        long before = level.Engine.Time.PhysicsStepCount;
        level.Host.Frame();
        Assert.Equal(before + 1, level.Engine.Time.PhysicsStepCount);
        Assert.True(level.Win.isCheckWinPoint);
        Assert.Equal(1, level.WinSounds);
    }

    [Fact]
    public void Without_an_object_named_Hero_the_completion_stops_before_the_fade()
    {
        var level = new FlowLevel().Start();
        // Only the name changes; the tag and the collider stay, so the trigger still notices the
        // hero while a search for "Hero" finds nothing. It has to happen before the win, when that
        // search is made.
        level.Obj("Hero").Name = "Pip";
        Assert.True(level.Host.RunUntil(() => level.Win.isCheckWinPoint, 300));
        // What comes before the hero is needed still happens: the sound, the press flags.
        Assert.Equal(1, level.WinSounds);
        // Eleven seconds is longer than the 9.6 s after which the buttons would appear, so their
        // absence means that the completion stopped and not that it is still under way.
        level.Host.Seconds(11f);
        Assert.False(level.Shown(FrameNames.WinOverlayName));
        Assert.False(level.Shown(FrameNames.WinButtonsName));
        // The marker is still drawn, which places the stop before the step that hides it.
        Assert.True(level.Win.Object.Get<SpriteRenderer>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_touch_controls_go_away_at_the_win_only_on_a_touch_build(bool touchBuild)
    {
        var level = new FlowLevel().Start();
        Global.isAndroid = touchBuild;
        // The controls are switched on by hand so that both cases begin with them showing, and the
        // win alone decides whether they go.
        level.Obj("TouchControll").SetActive(true);
        Assert.True(level.Host.RunUntil(() => level.Win.isCheckWinPoint, 300));
        Assert.Equal(!touchBuild, level.Obj("TouchControll").ActiveSelf);
    }

    /// <summary>
    /// Each row starts from 3 stored lives, stored level 1 and a hero with 2 lives, so a 2 in the
    /// lives column means that the hero's count was written and a 3 that the hero's loss was not.
    /// Leaving Level1-1 by the next-level button gives 2 lives and level 2, while restarting it
    /// keeps 3 and 1. A null would stand for a key that is not stored.
    /// </summary>
    public static TheoryData<string, string[], int?, int?, int, string> Exits => new()
    {
        // scene, buttons clicked, stored lives, stored level, game state level, scene that follows
        { "Level1-1", ["ButtonNextLevel"], 2, 2, 2, SceneNames.LevelLoader },
        { "Level1-1", ["ButtonWinMainMenu", "ButtonWinMainMenuYes"], 2, 2, 0, SceneNames.LevelLoader },
        { "Level1-1", ["ButtonRestartLevel", "ButtonWinRestartLevelYes"], 3, 1, 1, SceneNames.LevelLoader },
        { "Level1-1", ["ButtonWinExitGame", "ButtonWinExitGameYes"], 2, 2, 2, "Level1-1" },
        { "Level1-2", ["ButtonNextLevel"], 2, 3, 3, SceneNames.LevelLoader },
        { SceneNames.TestMechanic, ["ButtonNextLevel"], 3, 1, 1, SceneNames.TestMechanic },
        // The test level has no number in the run of levels: "level" keeps the real progress.
        { SceneNames.TestMechanic, ["ButtonWinMainMenu", "ButtonWinMainMenuYes"], 2, 1, 0, SceneNames.LevelLoader },
        { SceneNames.TestMechanic, ["ButtonRestartLevel", "ButtonWinRestartLevelYes"], 3, 1, 1, SceneNames.TestMechanic },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void Every_exit_of_the_level_complete_panel_stores_what_the_progress_needs(string sceneName, string[] clicks,
        int? lives, int? storedLevel, int globalLevel, string nextScene)
    {
        var level = new FlowLevel().Start(sceneName);
        level.Engine.Settings.SetInt(SettingKeys.Lives, 3);
        level.Engine.Settings.SetInt(SettingKeys.Level, 1);
        Global.level = 1;
        level.CompleteLevel();
        // Set after the completion and different from the stored 3, so the assertions can tell
        // whether an exit saved the hero's lives or kept the old number.
        level.Hero.livesCurrent = 2;
        var before = level.Scene;

        foreach (var b in clicks) level.Click(b);
        level.Host.Frame();

        var settings = level.Engine.Settings;
        // HasKey is asked first so that a missing key shows as null and is not mistaken for the
        // number GetInt gives for it.
        Assert.Equal(lives, settings.HasKey(SettingKeys.Lives) ? settings.GetInt(SettingKeys.Lives) : null);
        Assert.Equal(storedLevel, settings.HasKey(SettingKeys.Level) ? settings.GetInt(SettingKeys.Level) : null);
        Assert.Equal(globalLevel, Global.level);
        Assert.Equal(nextScene, level.Scene.Name);
        // The last click decides the exit. The quit is only requested, so the scene object stays
        // the same; the other exits are compared by reference because a reload of the test level
        // has the same name.
        bool exit = clicks[^1] == "ButtonWinExitGameYes";
        Assert.Equal(exit, level.Engine.QuitRequested);
        // Every exit but the quit leaves this scene, a reload of the same level included.
        Assert.Equal(exit, ReferenceEquals(before, level.Scene));
    }

    [Fact]
    public void Next_level_writes_the_two_debug_lines_and_the_loader_brings_the_next_level()
    {
        var level = new FlowLevel().Start("Level1-1");
        level.CompleteLevel();
        level.Click("ButtonNextLevel");
        level.Host.Frame();
        // Contains on a list compares whole entries, so these lines must match the logged text
        // character for character.
        Assert.Contains("debug: Переданий Global.level = 2", level.Engine.Log.Lines);
        Assert.Contains("debug: записаний level при переході = 2", level.Engine.Log.Lines);
        // The click leads to the loader scene first, so the next level needs some further frames
        // before it is the current scene.
        Assert.True(level.Host.RunUntil(() => level.Scene.Name == "Level1-2", 60));
    }

    /// <summary>
    /// A row holds the button that opens a confirmation, the panel it opens and the No button that
    /// closes it.
    /// </summary>
    [Theory]
    [InlineData("ButtonWinMainMenu", FrameNames.WinMainMenuPanelName, "ButtonWinMainMenuNo")]
    [InlineData("ButtonRestartLevel", FrameNames.WinRestartPanelName, "ButtonWinRestartLevelNo")]
    [InlineData("ButtonWinExitGame", FrameNames.WinExitPanelName, "ButtonWinExitGameNo")]
    public void A_confirmation_replaces_the_buttons_and_no_brings_them_back(string open, string panel, string no)
    {
        var level = new FlowLevel().Start();
        level.CompleteLevel();
        level.Click(open);
        Assert.True(level.Shown(panel));
        Assert.False(level.Shown(FrameNames.WinButtonsName));
        level.Click(no);
        Assert.False(level.Shown(panel));
        Assert.True(level.Shown(FrameNames.WinButtonsName));
        // Answering No must have no effect beyond the panels: no quit is requested and the level
        // stays loaded.
        Assert.False(level.Engine.QuitRequested);
        Assert.Equal("Level1-1", level.Scene.Name);
    }
}
