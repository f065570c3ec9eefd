namespace MeadowHop.Game.Enemies;

internal static class EnemyAnimation
{
    /// <summary>Asks for a state; a body without that state (art not there) keeps walking and dying without it.</summary>
    public static void Request(AnimationPlayer? player, string state)
    {
        // Asked every frame for the state it already plays: the look-up by name is left for when it changes.
        if (player == null || ReferenceEquals(player.Current?.Name, state)) return;
        if (player.HasState(state)) player.Play(state);
    }
}
