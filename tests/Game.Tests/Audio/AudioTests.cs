/*
 * Runs the sound effects, the music player and the volume controller inside a simulated host and
 * checks what reaches the audio sources. Effects play on the camera's source and music on the
 * canvas's, so a test tells them apart by source. Volumes travel through the settings store, which
 * effects read when they play and the volume controller fills and applies. Time moves only when a
 * test asks the host for frames or seconds, so the number of frames before each check matters. All
 * three classes sit in one xUnit collection and so do not run in parallel with one another.
 */
using MeadowHop.Game.Audio;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Level;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Audio;

[Collection("Game state")]
public class SoundEffectsTests
{
    /// <summary>
    /// The index is the clip's place in the kit's EventClips. Only winning and game over are
    /// expected to clear the music flag.
    /// </summary>
    [Theory]
    [InlineData(nameof(SoundEffectsController.playSoundLifeItem), 0, false)]
    [InlineData(nameof(SoundEffectsController.playSoundWinLevel), 1, true)]
    [InlineData(nameof(SoundEffectsController.playSoundGameOver), 2, true)]
    [InlineData(nameof(SoundEffectsController.playSoundActiveCheckPoint), 3, false)]
    public void Each_event_plays_its_clip_on_the_camera_at_the_stored_volume(string operation, int index, bool endsMusic)
    {
        var kit = new ObjectsKit();
        kit.Host.Frame();
        var source = kit.Camera.Get<AudioSource>()!;
        // Stored after the first frame, so the 0.3 found on the source must have been picked up
        // later than that.
        kit.Host.Engine.Settings.SetFloat(SettingKeys.SoundVolume, 0.3f);
        Play(kit.Effects, operation);
        Assert.Same(kit.EventClips[index], source.PlayingClip);
        Assert.Equal(0.3f, source.Volume);
        // Checked with no frame in between: the call itself clears the flag, and the music acts on
        // it later.
        Assert.Equal(!endsMusic, kit.Music.isMusic);
    }

    [Fact]
    public void The_volume_is_read_at_every_play_and_a_missing_one_is_silent()
    {
        var kit = new ObjectsKit();
        kit.Host.Frame();
        var settings = kit.Host.Engine.Settings;
        var source = kit.Camera.Get<AudioSource>()!;
        // The kit stores a full effects volume, so the key has to be removed to test a missing
        // one.
        settings.DeleteKey(SettingKeys.SoundVolume);
        kit.Effects.playSoundLifeItem();
        Assert.Equal(0f, source.Volume);
        settings.SetFloat(SettingKeys.SoundVolume, 0.8f);
        kit.Effects.playSoundActiveCheckPoint();
        Assert.Equal(0.8f, source.Volume);
        // The same clip played again after a new store shows that no earlier value is kept: 0.8
        // first, then 0.25.
        settings.SetFloat(SettingKeys.SoundVolume, 0.25f);
        kit.Effects.playSoundActiveCheckPoint();
        Assert.Equal(0.25f, source.Volume);
    }

    [Fact]
    public void Two_events_at_once_leave_only_the_later_sound_playing()
    {
        var kit = new ObjectsKit();
        kit.Host.Frame();
        kit.Effects.playSoundLifeItem();
        kit.Effects.playSoundActiveCheckPoint();
        kit.Host.Frame();
        // Both events share the camera's single source, so clip 3 takes the place of clip 0
        // instead of mixing with it.
        Assert.Same(kit.EventClips[3], kit.Camera.Get<AudioSource>()!.PlayingClip);
    }

    /// <summary>
    /// Looks the method up by name because theory data carries strings. Callers pass nameof, so a
    /// rename cannot leave a stale name behind.
    /// </summary>
    private static void Play(SoundEffectsController c, string operation) =>
        typeof(SoundEffectsController).GetMethod(operation)!.Invoke(c, null);
}

[Collection("Game state")]
public class SoundTracksTests
{
    /// <summary>
    /// Must swap the tracks before any frame runs, because the music makes its first draw in the
    /// first frame.
    /// </summary>
    private static ObjectsKit WithShortTracks(int seed)
    {
        var kit = new ObjectsKit(seed: seed);
        // Short tracks, so many follow one another in a few seconds.
        kit.Music.soundTracks = Enumerable.Range(0, 5).Select(i => ObjectsKit.Tone("short" + i, 0.05f)).ToArray();
        return kit;
    }

    /// <summary>
    /// Keeps only plays on the canvas's source and turns each clip into its index in soundTracks,
    /// in play order. A clip outside that array would show as -1.
    /// </summary>
    private static List<int> TracksPlayed(ObjectsKit kit)
    {
        var music = kit.Canvas.Get<AudioSource>()!;
        return kit.Host.Audio.Played.Where(p => p.Source == music)
            .Select(p => Array.IndexOf(kit.Music.soundTracks, p.Clip)).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void Tracks_follow_in_random_order_repeating_only_when_both_draws_pick_the_last_one(int seed)
    {
        var kit = WithShortTracks(seed);
        kit.Host.Seconds(30f);
        var played = TracksPlayed(kit);
        // Tracks of 0.05 s laid end to end would number 600 in 30 s, so 200 leaves room for waits
        // between frames.
        Assert.True(played.Count > 200);

        // The same draws, made by hand: one at the first frame, then one or two per track.
        var draws = new GameRandom(seed);
        // This first draw is never matched with a played track; it only serves as the previous one
        // for the first track heard.
        int previous = draws.Range(0, 5);
        int repeats = 0, avoided = 0;
        foreach (var t in played)
        {
            int a = draws.Range(0, 5);
            if (a == previous)
            {
                // There is one redraw at most. With 2 as the previous track, draws 2 and 4 play 4,
                // while draws 2 and 2 repeat 2.
                a = draws.Range(0, 5);
                if (a == previous) repeats++; else avoided++;
            }
            // Exact equality holds only while the music makes no extra draw; one more would shift
            // every later comparison.
            Assert.Equal(a, t);
            previous = a;
        }
        // The run must have met both sides of the rule for the check to mean something.
        Assert.True(repeats > 0 && avoided > 0);
        // With even draws the second matches again one time in five, about one repeat to four
        // avoided, so a factor of three leaves slack for chance.
        Assert.True(repeats * 3 < avoided);
    }

    [Fact]
    public void Music_plays_on_at_time_scale_0()
    {
        var kit = WithShortTracks(3);
        kit.Host.Frame();
        kit.Host.Engine.Time.TimeScale = 0f;
        int before = TracksPlayed(kit).Count;
        // Host time still passes at scale 0. One second has room for about twenty short tracks,
        // and more than five are required.
        kit.Host.Seconds(1f);
        Assert.True(TracksPlayed(kit).Count > before + 5);
    }

    [Theory]
    [InlineData(nameof(SoundEffectsController.playSoundWinLevel))]
    [InlineData(nameof(SoundEffectsController.playSoundGameOver))]
    public void After_a_win_or_a_game_over_the_music_stops_for_good(string operation)
    {
        var kit = new ObjectsKit();
        kit.Host.Frames(3);
        var music = kit.Canvas.Get<AudioSource>()!;
        Assert.True(music.IsPlaying);
        typeof(SoundEffectsController).GetMethod(operation)!.Invoke(kit.Effects, null);
        Assert.True(music.IsPlaying); // stopped by the music's next frame
        kit.Host.Frame();
        Assert.False(music.IsPlaying);
        int count = TracksPlayed(kit).Count;
        kit.Host.Seconds(60f);
        Assert.False(music.IsPlaying);
        // The play count also catches a track that started and ended during the minute, which
        // IsPlaying at the end would miss.
        Assert.Equal(count, TracksPlayed(kit).Count);
        // Clip is compared, not PlayingClip, since a minute has passed since the effect began.
        Assert.Equal(kit.EventClips[operation.EndsWith("WinLevel") ? 1 : 2], kit.Camera.Get<AudioSource>()!.Clip);
    }
}

[Collection("Game state")]
public class VolumeControllerTests
{
    /// <summary>
    /// Volume and the sliders are set while the kit is being built, and Kit only once its
    /// constructor returns. The computed properties go through Kit, so they cannot be used before
    /// then. The sliders stay null in a rig built without them.
    /// </summary>
    private sealed class Rig
    {
        public ObjectsKit Kit = null!;
        public VolumeController Volume = null!;
        public UiSlider? MusicSlider, SoundSlider;
        public SettingsStore Settings => Kit.Host.Engine.Settings;
        public AudioSource MusicSource => Kit.Canvas.Get<AudioSource>()!;
        public AudioSource SoundSource => Kit.Camera.Get<AudioSource>()!;
    }

    /// <summary>
    /// Null means the key is absent, which differs from a stored 0.
    /// </summary>
    private static Rig Build(float? music, float? sound, bool sliders = true)
    {
        var rig = new Rig();
        rig.Kit = new ObjectsKit(f =>
        {
            // Reached through the callback's argument because rig.Kit is still null here.
            var s = f.Scene.Engine.Settings;
            s.DeleteKey(SettingKeys.MusicVolume);
            s.DeleteKey(SettingKeys.SoundVolume);
            if (music.HasValue) s.SetFloat(SettingKeys.MusicVolume, music.Value);
            if (sound.HasValue) s.SetFloat(SettingKeys.SoundVolume, sound.Value);
            rig.Volume = f.Canvas.Add(new VolumeController { objectForMusic = f.Canvas, objectForSound = f.Camera });
            if (!sliders) return;
            // Built after the audio and kept hidden, as the pause menu's options are.
            var options = f.Scene.Create("PauseOptions", f.Canvas);
            options.SetActive(false);
            rig.MusicSlider = f.Scene.Create(VolumeController.MusicSliderName, options).Add(new UiSlider());
            rig.SoundSlider = f.Scene.Create(VolumeController.SoundSliderName, options).Add(new UiSlider());
        });
        // The kit stores a full effects volume after building; put back what this case stored.
        if (sound.HasValue) rig.Settings.SetFloat(SettingKeys.SoundVolume, sound.Value);
        else rig.Settings.DeleteKey(SettingKeys.SoundVolume);
        // Runs only after the settings are restored, so the controller's first frame meets exactly
        // the values of this case.
        rig.Kit.Host.Frame();
        return rig;
    }

    /// <summary>
    /// The last row guards the edge: a stored 0 must stay 0 and not be replaced by a half.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.5f, 0.5f)]
    [InlineData(0.2f, null, 0.2f, 0.5f)]
    [InlineData(null, 0.9f, 0.5f, 0.9f)]
    [InlineData(0f, 1f, 0f, 1f)]
    public void The_first_frame_stores_missing_volumes_as_half_and_applies_them(float? music, float? sound, float expMusic, float expSound)
    {
        var rig = Build(music, sound);
        Assert.Equal(expMusic, rig.Settings.GetFloat(SettingKeys.MusicVolume));
        Assert.Equal(expSound, rig.Settings.GetFloat(SettingKeys.SoundVolume));
        // HasKey proves that the value was written back, and tells a stored 0 from an absent key.
        Assert.True(rig.Settings.HasKey(SettingKeys.MusicVolume) && rig.Settings.HasKey(SettingKeys.SoundVolume));
        Assert.Equal(expMusic, rig.MusicSource.Volume);
        Assert.Equal(expSound, rig.SoundSource.Volume);
        Assert.Equal(expMusic, rig.MusicSlider!.Value);
        Assert.Equal(expSound, rig.SoundSlider!.Value);
    }

    [Fact]
    public void Moving_a_slider_stores_and_applies_its_volume_and_the_next_event_sound_uses_it()
    {
        var rig = Build(0.5f, 0.5f);
        // The rig never hands the slider over, so the controller must have found it by name, even
        // under a hidden parent.
        Assert.Same(rig.MusicSlider!.Object, rig.Volume.sliderMusicVolume);
        rig.MusicSlider.Value = 0.7f;
        // No frame runs after the slider moves, so storing and applying must both happen within
        // the change itself.
        Assert.Equal(0.7f, rig.Settings.GetFloat(SettingKeys.MusicVolume));
        Assert.Equal(0.7f, rig.MusicSource.Volume);
        rig.SoundSlider!.Value = 0f;
        Assert.Equal(0f, rig.Settings.GetFloat(SettingKeys.SoundVolume));
        Assert.True(rig.Settings.HasKey(SettingKeys.SoundVolume));
        Assert.Equal(0f, rig.SoundSource.Volume);
        // Playing reads the store again, so a slider that changed only the source would be undone
        // here and 0.5 would return.
        rig.Kit.Effects.playSoundActiveCheckPoint();
        Assert.Equal(0f, rig.SoundSource.Volume);
        Assert.Equal(0.7f, rig.MusicSource.Volume); // the effects never touch the music
    }

    [Fact]
    public void In_a_level_the_effects_volume_governs_the_heros_own_source_from_the_start_and_from_the_slider()
    {
        // The store is filled before the level is built. Music and effects get different values,
        // so mixing them up would show on the hero's source.
        var settings = new SettingsStore(new Log());
        settings.SetFloat(SettingKeys.SoundVolume, 0.3f);
        settings.SetFloat(SettingKeys.MusicVolume, 0f);
        var kit = new LevelKit(settings: settings);
        kit.Host.Frame();
        var hero = kit.HeroObject.Get<AudioSource>()!;
        Assert.Equal(0.3f, hero.Volume);
        kit.Scene.FindAny(VolumeController.SoundSliderName)!.Get<UiSlider>()!.Value = 0f;
        Assert.Equal(0f, hero.Volume);
        // The jump plays through that source, so at 0 it is silent.
        kit.Settle();
        kit.Host.Input.Tap(Key.Space);
        kit.Host.Frame();
        // Makes sure the jump sound did start, so the zero volume below is not just that of an
        // idle source.
        Assert.Same(kit.Hero.soundClips[MeadowHop.Game.Hero.Hero.SoundJump], hero.PlayingClip);
        Assert.Equal(0f, hero.Volume);
    }

    [Fact]
    public void Without_sliders_the_volumes_still_apply_and_nothing_fails()
    {
        var rig = Build(0.3f, 0.6f, sliders: false);
        Assert.Equal(0.3f, rig.MusicSource.Volume);
        Assert.Equal(0.6f, rig.SoundSource.Volume);
        // With no slider to move, the setter is called directly and must still store the value.
        rig.Volume.setSounds(0.1f);
        Assert.Equal(0.1f, rig.Settings.GetFloat(SettingKeys.SoundVolume));
        Assert.Equal(0, rig.Kit.Host.Engine.Log.ErrorCount);
    }
}
