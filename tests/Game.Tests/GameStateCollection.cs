namespace MeadowHop.Game.Tests;

/// <summary>Tests that touch the process-wide game state run one after another.</summary>
[CollectionDefinition("Game state", DisableParallelization = true)]
public sealed class GameStateCollection;
