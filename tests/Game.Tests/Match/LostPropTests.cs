using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

using Sinkhole.Game.Tests.App;
using Sinkhole.Game.Tests.Arena;
using Sinkhole.Game.Tests.Content;
using Sinkhole.Game.Tests.Content.Data;
using Sinkhole.Game.Tests.Content.Levels;
using Sinkhole.Game.Tests.Content.Props;
using Sinkhole.Game.Tests.Content.Scenes;
using Sinkhole.Game.Tests.Dev;
using Sinkhole.Game.Tests.Kits;
using Sinkhole.Game.Tests.Lobby;
using Sinkhole.Game.Tests.PowerUps;
using Sinkhole.Game.Tests.Progress;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class LostPropTests
{
    [Theory]
    [InlineData(true, true)]    // taken by a mouth, then lost under the floor: counts, so the level can still be cleared
    [InlineData(false, false)]  // never taken: not a swallow
    public void PropThatReachesTheKillPlane_CountsTowardItsGroupOnlyIfAMouthHadTakenIt(bool taken, bool completes)
    {
        using var kit = new HudKit(1).LoadLevel();
        var bottom = new SceneObject("KillPlane") { layer = LayerMask.Bottom };
        bottom.transform.position = new Vector3(500f, -60f, 0f);
        bottom.AddComponent<BoxCollider>(c => c.size = new Vector3(50f, 2f, 50f));
        bottom.AddComponent<PropDestroyer>();

        var prop = kit.groups[0][0];
        prop.transform.position = new Vector3(500f, -50f, 0f);
        prop.sceneObject.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        prop.sceneObject.AddComponent<Rigidbody>(b => b.mass = 1f);
        if (taken) prop.hole = new SceneObject("Some hole").AddComponent<AiController>();

        kit.host.RunFor(3f);
        Assert.True(prop == null, "the kill plane destroys the prop");
        Assert.Equal(completes, kit.LevelCompleteShown);
    }
}
