namespace MeadowHop.Game.Tests;

/// <summary>Tests that touch process-wide game state run one after another.</summary>
[CollectionDefinition("Game state", DisableParallelization = true)]
public sealed class GameStateCollection;
