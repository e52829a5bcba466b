
namespace Sinkhole.Game.Tests.Kits;

/// <summary>
/// Game tests share process-wide references (the managers' instances, static events), so they all
/// run in this one collection, one at a time. Put every game test class in it: [Collection(GameCollection.Name)].
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
