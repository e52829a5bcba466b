namespace Sinkhole.Game.Platform;

/// <summary>Where an ad view sits in the window.</summary>
public enum AdPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>The size class of a banner view: a standard strip or a medium-rectangle-sized one.</summary>
public enum BannerSize
{
    Standard,
    MediumRectangle,
}

/// <summary>What the mediation SDK tells about one ad: its unit, the network that served it, and what it earned in US dollars.</summary>
public sealed record MainAdInfo(string AdUnitIdentifier, string NetworkName, string Placement, string AdFormat, double Revenue);

/// <summary>What the second network reports for a paid impression: the value in millionths of the currency unit.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>An SDK's error: a code and words for the log.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>The reward a rewarded video grants, as the second network names it.</summary>
public readonly record struct AdReward(string Type, double Amount);
