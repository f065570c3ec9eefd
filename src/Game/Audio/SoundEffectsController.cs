using MeadowHop.Game.Level;

namespace MeadowHop.Game.Audio;

/// <summary>Plays a level's four event sounds on the camera's source at the stored effects volume.</summary>
internal sealed class SoundEffectsController : Behaviour
{
    public const int LifeItem = 0, WinLevel = 1, GameOver = 2, ActiveCheckPoint = 3;

    /// <summary>By event: life item, level won, game over, checkpoint. A missing entry stays silent.</summary>
    public AudioClip?[] soundEffects = [];
    private AudioSource? sounds;
    private SoundTracksController? soundTracksController;

    public override void OnCreate()
    {
        soundTracksController = Find("Canvas")?.Get<SoundTracksController>();
        sounds = Find("Main Camera")?.Get<AudioSource>();
    }

    public void playSoundLifeItem() => PlayEvent(LifeItem, false);

    public void playSoundWinLevel() => PlayEvent(WinLevel, true);

    public void playSoundGameOver() => PlayEvent(GameOver, true);

    public void playSoundActiveCheckPoint() => PlayEvent(ActiveCheckPoint, false);

    private void PlayEvent(int index, bool endsMusic)
    {
        if (endsMusic && soundTracksController != null) soundTracksController.isMusic = false;
        if (sounds == null) return;
        // Read at every play, so a slider moved in the pause menu applies to the next sound.
        sounds.Volume = Settings.GetFloat(SettingKeys.SoundVolume);
        if (index >= soundEffects.Length || soundEffects[index] == null) return;
        sounds.Clip = soundEffects[index];
        sounds.Play();
    }
}
