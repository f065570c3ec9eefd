using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>Starts the menu's music on the object's audio source once the menu is up.</summary>
internal sealed class MainMenuMusic : Behaviour
{
    public override void OnFirstFrame()
    {
        var source = Get<AudioSource>();
        if (source != null && !source.IsPlaying) source.Play();
    }
}
