using MeadowHop.Platform;

namespace MeadowHop;

/// <summary>
/// A test player that holds and lets go of the game's keys at random frames and sleeps a random while before
/// some frames, so the frames' real time steps vary as on a busy machine (the replay reliability check).
/// </summary>
internal sealed class RandomPlayer(IInputSource window, int seed) : IInputSource
{
    private static readonly Key[] Keys = [Key.Left, Key.Right, Key.A, Key.D, Key.W, Key.Space, Key.Up, Key.Escape];
    private readonly Random random = new(seed);
    private readonly bool[] held = new bool[Keys.Length];

    public void BeforeFrame(Engine engine)
    {
        _ = engine;
        if (random.Next(4) == 0) Thread.Sleep(random.Next(0, 30));
    }

    public void Sample(InputState state)
    {
        window.Sample(state);
        for (int i = 0; i < Keys.Length; i++)
        {
            // Escape is let go of soon, and pressed seldom: a pause now and then, not a game spent paused. The
            // player leans to the right, so a run gets somewhere.
            int odds = Keys[i] switch
            {
                Key.Escape => held[i] ? 3 : 400,
                Key.Right or Key.D => held[i] ? 40 : 10,
                Key.Left or Key.A => held[i] ? 8 : 30,
                _ => 14,
            };
            if (random.Next(odds) == 0) held[i] = !held[i];
            if (held[i]) state.Held[(int)Keys[i]] = true;
        }
    }
}
