using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// A burst of coins on a panel: gold discs fly out from this rectangle's centre and fade. Purely a show of
/// the win, it pays nothing; the bigger the player's hole grew, the more coins fly.
/// </summary>
public sealed class CoinBurst : Behaviour
{
    public const int MaxCoins = 52;
    public float coinSize = 46f;
    public float minRadius = 140f;
    public float maxRadius = 420f;
    public float flight = 0.6f;
    public Color coinColor = new(1f, 0.8f, 0.25f);

    private readonly List<Image> _coins = new();
    private readonly Rng _random = new(0xC015);

    /// <summary>Coins for a hole at this level index: eight, and four more for each level it grew.</summary>
    public static int CountFor(Player? player) => Math.Clamp(8 + 4 * (player != null ? player.currentLevel : 0), 8, MaxCoins);

    /// <summary>Coins of the last burst.</summary>
    public int lastCount { get; private set; }

    /// <summary>Builds every coin a burst can use, so the win panel makes no objects while it plays.</summary>
    public void Prepare()
    {
        while (_coins.Count < MaxCoins) _coins.Add(NewCoin(_coins.Count));
        // Each coin flies, grows and fades: the tweens for a full burst wait in the pool from now on.
        Tweening.Prewarm(floats: MaxCoins, vector2s: MaxCoins, vector3s: MaxCoins);
    }

    public void Play(int count)
    {
        count = Math.Clamp(count, 0, MaxCoins);
        lastCount = count;
        while (_coins.Count < count) _coins.Add(NewCoin(_coins.Count));
        for (int i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            var rt = coin.rectTransform;
            rt.DOKill();
            coin.DOKill();
            bool used = i < count;
            coin.sceneObject.SetActive(used);
            if (!used) continue;
            rt.anchoredPosition = Vector2.Zero;
            rt.localScale = new Vector3(0.3f, 0.3f, 1f);
            coin.color = coinColor;
            float angle = _random.NextFloat() * MathF.Tau;
            float radius = _random.NextRange(minRadius, maxRadius);
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            float delay = i * 0.015f;
            rt.DOAnchorPos(to, flight).SetEase(Ease.OutQuad).SetDelay(delay).SetRecyclable();
            rt.DOScale(1f, flight * 0.5f).SetEase(Ease.OutBack).SetDelay(delay).SetRecyclable();
            coin.DOFade(0f, 0.4f).SetDelay(delay + flight).SetRecyclable();
        }
    }

    private Image NewCoin(int i)
    {
        var so = UiKit.Rect("Coin " + i, transform, new Vector2(0.5f, 0.5f), new Vector2(coinSize, coinSize));
        var image = so.AddComponent<Image>(img =>
        {
            img.sprite = UiSprites.Circle(64);
            img.color = coinColor;
            img.raycastTarget = false;
        });
        so.SetActive(false);
        return image;
    }
}
