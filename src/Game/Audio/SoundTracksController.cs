namespace MeadowHop.Game.Audio;

/// <summary>Background music: a random track whenever none plays, seldom the same twice; silent for good after a win or a loss.</summary>
internal sealed class SoundTracksController : Behaviour
{
    /// <summary>How many tracks the random pick chooses among.</summary>
    public const int PickCount = 5;

    private AudioSource? music;
    public AudioClip[] soundTracks = [];
    /// <summary>Music may play; cleared on a win or a game over and never set again in the scene.</summary>
    public bool isMusic = true;
    private int currentSoundTrackNumber;
    private int currentSoundTrackNumberTemp;

    public override void OnFirstFrame()
    {
        music = Get<AudioSource>();
        currentSoundTrackNumber = Draw();
        currentSoundTrackNumberTemp = currentSoundTrackNumber;
    }

    public override void OnFrame() => MusicPlayer();

    // Runs at time scale 0 too, so music plays on under the pause menu and the panels.
    private void MusicPlayer()
    {
        if (music == null) return;
        if (!isMusic)
        {
            music.Stop();
            return;
        }
        if (music.IsPlaying) return;
        int a = Draw();
        currentSoundTrackNumber = a;
        // One more draw against a repeat; the second one stands even if it repeats.
        if (a == currentSoundTrackNumberTemp)
        {
            a = Draw();
            currentSoundTrackNumber = a;
        }
        currentSoundTrackNumberTemp = a;
        if (a >= soundTracks.Length) return;
        music.Clip = soundTracks[a];
        music.Play();
    }

    // A level with fewer tracks picks among those it has.
    private int Draw() => Random.Range(0, Math.Max(1, Math.Min(PickCount, soundTracks.Length)));
}
