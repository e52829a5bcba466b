using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

[Collection(GameCollection.Name)]
public sealed class StartCloudTweenTests
{
    private static float Opacity(Image i) => i.color.a;

    [Fact]
    public void CloudTransition_CoversUntilStarted_ThenClearsWithinItsWindow_AndReplaysFromTheStart()
    {
        using var host = NoticeKit.Host();
        var clouds = NoticeViews.BuildCloudTransition();
        var images = clouds.GetComponentsInChildren<Image>();
        var cloud = images.First(i => i.sprite != null);
        var home = ((RectTransform)cloud.transform).anchoredPosition;
        Assert.Equal(clouds.GetComponentsInChildren<TweenAnimation>().Length, clouds.childAnimations.Count);
        Assert.Equal(NoticeSprites.Cloud, cloud.sprite!.name);

        host.RunFor(1f);
        Assert.All(images, i => Assert.Equal(1f, Opacity(i))); // waits for its start
        Assert.Equal(home, ((RectTransform)cloud.transform).anchoredPosition);

        // The lobby starts the clouds 0.4 s after showing them and hides them 2.4 s later; they
        // must be gone by then, also with game time stopped.
        Time.timeScale = 0f;
        clouds.startAnim();
        host.RunFor(0.8f);
        Assert.NotEqual(home, ((RectTransform)cloud.transform).anchoredPosition);
        host.RunFor(1.5f);
        Assert.All(images, i => Assert.Equal(0f, Opacity(i)));

        clouds.startAnim();
        host.Step();
        Assert.All(images, i => Assert.True(Opacity(i) > 0.9f));
        Assert.Equal(home, ((RectTransform)cloud.transform).anchoredPosition, new Vec2Near());

        // Hidden after a run and shown again, it covers the screen until it is started.
        host.RunFor(2.5f);
        clouds.sceneObject.SetActive(false);
        clouds.sceneObject.SetActive(true);
        host.RunFor(1f);
        Assert.All(images, i => Assert.Equal(1f, Opacity(i)));
        Assert.Equal(home, ((RectTransform)cloud.transform).anchoredPosition);
    }

    private sealed class Vec2Near : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 1f;
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    [Fact]
    public void CloudSprite_IsSoftRoundAndWhite()
    {
        var px = NoticeSprites.DrawCloud();
        int w = NoticeSprites.CloudWidth;
        byte A(int x, int y) => px[(y * w + x) * 4 + 3];

        Assert.Equal(255, A(128, 100)); // solid in the middle
        Assert.Equal(0, A(0, 0)); // clear in the corners
        Assert.Equal(0, A(w - 1, 0));
        Assert.True(px[(100 * w + 128) * 4] > 230); // white, not grey
        // A soft rim: walking out from the middle, opacity passes through middle values.
        var column = Enumerable.Range(0, 100).Select(y => A(128, 100 - y)).ToArray();
        Assert.Contains(column, a => a is > 40 and < 215);
    }
}
