namespace MeadowHop.Game.Enemies;

internal static class EnemyAnimation
{
    /// <summary>Asks for a state; a body without that state (art not there) keeps walking and dying without it.</summary>
    public static void Request(AnimationPlayer? player, string state)
    {
        if (player != null && player.HasState(state)) player.Play(state);
    }
}
