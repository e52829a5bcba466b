using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Tests.Kits;

internal static class NoticeKit
{
    /// <summary>A host at 100 frames a second, so timings read in whole hundredths.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        host.InputDriver().WindowSize(1920, 1080);
        host.Step();
        return host;
    }

    /// <summary>
    /// The run-wide manager with its gateway panels and, if asked, the ad service over fake networks
    /// (the main one serving at once, the second empty), brought through its start-up schedule.
    /// </summary>
    public static (GameManager gm, AdsManager? ads, FakeAdNetwork network) Gateway(bool withAdService)
    {
        var network = new FakeAdNetwork();
        AdsManager? ads = withAdService ? network.CreateService() : null;
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        NoticeViews.BuildGatewayPanels(gm);
        return (gm, ads, network);
    }
}
