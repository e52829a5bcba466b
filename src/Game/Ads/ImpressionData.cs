namespace Sinkhole.Game.Ads;

/// <summary>One paid ad impression, as reported to analytics; revenue in US dollars.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    public double Revenue;
    public string AdFormat = "";
}
