namespace MeadowHop.Game.Tests;

// Tests that touch process-wide game state (Global, the ground flags, the language records) run one at a time.
[CollectionDefinition("Game state", DisableParallelization = true)]
public sealed class GameStateCollection;
