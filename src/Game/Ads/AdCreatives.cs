using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Ads;

/// <summary>The game's own sample ads: what the local networks show. Every one advertises Sinkhole itself.</summary>
public static class AdCreatives
{
    public readonly record struct Creative(string headline, string tagline, Color face, Color accent);

    private static readonly Creative[] s_all =
    {
        new("Swallow the whole city!", "Grow the biggest hole in town", new Color(0.16f, 0.45f, 0.85f), new Color(1f, 0.8f, 0.25f)),
        new("New hole skins in the shop", "Stand out on every street", new Color(0.55f, 0.25f, 0.75f), new Color(0.45f, 0.95f, 0.75f)),
        new("Magnets pull everything in", "Power up and clear the level faster", new Color(0.85f, 0.3f, 0.3f), new Color(1f, 0.92f, 0.5f)),
        new("Out-eat the rival holes", "Be the biggest when the clock runs out", new Color(0.15f, 0.6f, 0.45f), new Color(1f, 0.75f, 0.3f)),
        new("Daily rewards are waiting", "Come back every day for coins and gems", new Color(0.9f, 0.55f, 0.15f), new Color(1f, 1f, 1f)),
    };

    public static int count => s_all.Length;

    public static Creative Get(int index) => s_all[(int)((uint)index % (uint)s_all.Length)];

    /// <summary>The small print on every ad: it is a sample of the game, not a real advertiser's.</summary>
    public static string Badge(string network) => string.IsNullOrEmpty(network) ? "SAMPLE AD" : "SAMPLE AD · " + network;
}
