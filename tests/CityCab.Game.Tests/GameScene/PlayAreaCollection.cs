namespace CityCab.Game.Tests.GameScene;

/// <summary>The game controller's fuel and instance are process-wide: game-scene tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayAreaCollection
{
    public const string Name = "PlayArea scene";
}
