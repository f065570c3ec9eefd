/*
 * Checks how a level's audio is put together, and that the sounds it needs ship with the game. The
 * frame tests write tiny QOA files under a temporary root, run the scene's audio builder in a
 * headless host, then look at the objects and sources it left and step a few frames. What a test
 * places in the scene before the builder runs decides what the builder finds and what it must add.
 * The last class reads the real assets instead, so generated files cannot hide a missing sound.
 */
using System.Text;
using MeadowHop.Game.State;
using MeadowHop.Game.Audio;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Audio;

/// <summary>
/// Classes sharing this xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("Game state")]
public sealed class AudioFrameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and its own set of
    /// files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "meadow-audio-" + Guid.NewGuid().ToString("N"));

    public AudioFrameTests()
    {
        foreach (var f in LevelScene.EventSoundFiles.Concat(LevelTable.MeadowTracks)) WriteQoa(Path.Combine(root, f), 0.1f);
    }

    public void Dispose()
    {
        // A folder that cannot be removed for an I/O reason does not fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    // A valid mono QOA file of near silence: what the headless host reads of it is the header's length and rate.
    private static void WriteQoa(string path, float seconds)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int rate = 22050, n = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        // QOA is big-endian while BinaryWriter writes little-endian, so the bytes go out highest
        // first.
        void Big(ulong v, int bytes) { for (int i = bytes - 1; i >= 0; i--) w.Write((byte)(v >> (8 * i))); }
        w.Write(Encoding.ASCII.GetBytes("qoaf")); Big((ulong)n, 4);
        for (int done = 0; done < n; done += 5120)
        {
            // A slice holds 20 samples, rounded up: 0.1 s gives 2205 samples, hence one frame of
            // 111 slices.
            int frame = Math.Min(5120, n - done), slices = (frame + 19) / 20;
            // Channel count, rate, samples and frame size in bytes share one 64-bit word;
            // multiplying by 1UL shifted widens the 32-bit values first. For 2205 samples the size
            // is 8 + 16 + 888 = 912.
            Big(1UL << 56 | (uint)rate * (1UL << 32) | (uint)frame * (1UL << 16) | (uint)(8 + 16 + slices * 8), 8);
            Big(0, 16);
            for (int i = 0; i < slices; i++) Big(0, 8);
        }
    }

    /// <summary>
    /// The frame is assigned inside the scene callback, and core runs before BuildAudio so that the
    /// builder meets whatever core made.
    /// </summary>
    private (HeadlessHost host, LevelFrame frame) Build(Action<LevelFrame>? core)
    {
        var host = new HeadlessHost(assetsRoot: root, frameTime: 0.02f);
        MeadowHopGame.Configure(host.Engine);
        LevelFrame frame = null!;
        host.Engine.StartWith("Test", s =>
        {
            frame = new LevelFrame(s, "Test");
            core?.Invoke(frame);
            LevelScene.BuildAudio(frame);
        });
        return (host, frame);
    }

    [Fact]
    public void The_controllers_sit_on_the_canvas_with_the_four_event_clips_and_five_streamed_tracks()
    {
        var (host, frame) = Build(f =>
        {
            f.Camera = f.Scene.Create("Main Camera");
            f.Camera.Add<Camera>();
            f.Camera.Add(new AudioSource());
            f.Canvas = UiKit.Canvas(f.Scene);
        });
        var canvas = host.Scene.Find("Canvas")!;
        var effects = canvas.Get<SoundEffectsController>()!;
        Assert.Equal(["life_item", "win_level", "game_over", "checkpoint"], effects.soundEffects.Select(c => c!.Name));
        Assert.All(effects.soundEffects, c => Assert.False(c!.Streamed));
        var music = canvas.Get<SoundTracksController>()!;
        Assert.Equal(5, music.soundTracks.Length);
        Assert.All(music.soundTracks, c => Assert.True(c.Streamed));
        // The camera came with a source, so a single one here means the builder reused it.
        Assert.Single(frame.Camera.Components.OfType<AudioSource>());
        Assert.Single(canvas.Components.OfType<AudioSource>());
        var volume = canvas.Get<VolumeController>()!;
        Assert.Same(canvas, volume.objectForMusic);
        Assert.Same(frame.Camera, volume.objectForSound);

        host.Frames(2);
        Assert.True(canvas.Get<AudioSource>()!.IsPlaying);
        Assert.Contains(canvas.Get<AudioSource>()!.PlayingClip, music.soundTracks);
        effects.playSoundActiveCheckPoint();
        // Index 3 is the checkpoint clip in the order asserted above; effects play from the
        // camera, music from the canvas.
        Assert.Same(effects.soundEffects[3], frame.Camera.Get<AudioSource>()!.PlayingClip);
        Assert.Equal(0.5f, frame.Camera.Get<AudioSource>()!.Volume); // stored by the volume controller's first frame
    }

    [Fact]
    public void Without_the_core_frame_it_makes_the_canvas_and_the_camera_once()
    {
        // With no core step the scene has neither canvas nor camera when the builder starts.
        var (host, frame) = Build(null);
        Assert.Single(host.Scene.Objects, o => o.Name == "Canvas");
        Assert.Single(host.Scene.Objects, o => o.Name == "Main Camera");
        Assert.NotNull(frame.Camera.Get<AudioSource>());
        host.Frames(2);
        Assert.True(frame.Canvas.Get<AudioSource>()!.IsPlaying);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_camera_without_a_source_gets_one()
    {
        var (_, frame) = Build(f =>
        {
            f.Camera = f.Scene.Create("Main Camera");
            f.Camera.Add<Camera>();
        });
        Assert.Single(frame.Camera.Components.OfType<AudioSource>());
    }
}

public class ShippedSoundsTests
{
    [Fact]
    public void Every_event_sound_and_level_track_ships_and_reads()
    {
        var assets = new Assets(Assets.DefaultRoot);
        foreach (var f in LevelScene.EventSoundFiles.Concat(LevelTable.MeadowTracks))
        {
            Assert.True(assets.Exists(f), f + " is missing");
            Assert.True(assets.Clip(f).Duration > 0.1f, f + " is empty");
        }
        // Tracks long enough to be music, not a jingle.
        Assert.All(LevelTable.MeadowTracks, f => Assert.True(assets.Clip(f).Duration > 20f, f));
    }
}
