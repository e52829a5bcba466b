using Sinkhole.Game.Tests.App;
using Sinkhole.Game.Tests.Arena;
using Sinkhole.Game.Tests.Content;
using Sinkhole.Game.Tests.Content.Data;
using Sinkhole.Game.Tests.Content.Levels;
using Sinkhole.Game.Tests.Content.Props;
using Sinkhole.Game.Tests.Content.Scenes;
using Sinkhole.Game.Tests.Dev;
using Sinkhole.Game.Tests.Lobby;
using Sinkhole.Game.Tests.Match;
using Sinkhole.Game.Tests.PowerUps;
using Sinkhole.Game.Tests.Progress;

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
