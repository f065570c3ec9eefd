using MeadowHop.Game.Audio;

namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    /// <summary>Event sounds by their index in the effects controller: life item, win, game over, checkpoint.</summary>
    public static readonly string[] EventSoundFiles =
        ["Sounds/life_item.qoa", "Sounds/win_level.qoa", "Sounds/game_over.qoa", "Sounds/checkpoint.qoa"];

    /// <summary>Music source and both controllers on "Canvas", effects through the camera's source, the volume controller.</summary>
    public static void BuildAudio(LevelFrame frame)
    {
        var scene = frame.Scene;
        // The core frame normally brings the canvas and the camera; a scene built without it still gets sound.
        var canvas = frame.Canvas ?? UiKit.Canvas(scene);
        frame.Canvas ??= canvas;
        var camera = frame.Camera;
        if (camera == null)
        {
            camera = scene.Create("Main Camera");
            camera.Add<Camera>();
        }
        frame.Camera ??= camera;
        if (camera.Get<AudioSource>() == null) camera.Add(new AudioSource());
        if (canvas.Get<AudioSource>() == null) canvas.Add(new AudioSource());

        var effects = new AudioClip?[EventSoundFiles.Length];
        for (int i = 0; i < effects.Length; i++) effects[i] = LoadClip(scene, EventSoundFiles[i], false);
        var tracks = new List<AudioClip>();
        foreach (var f in frame.Level.Tracks)
            if (LoadClip(scene, f, true) is { } c) tracks.Add(c);

        canvas.Add(new SoundTracksController { soundTracks = tracks.ToArray() });
        canvas.Add(new SoundEffectsController { soundEffects = effects });
        canvas.Add(new VolumeController { objectForMusic = canvas, objectForSound = camera, objectForHeroSound = frame.Hero });
    }

    private static AudioClip? LoadClip(Scene scene, string path, bool streamed)
    {
        var clip = scene.Engine.Assets.Clip(path, streamed);
        scene.Engine.Audio.Prepare(clip);
        return clip;
    }
}
