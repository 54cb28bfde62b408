namespace Tapforge.Game.Publisher;

/// <summary>Banner ad format.</summary>
public enum BannerType
{
    Banner = 0,
    SmartBanner = 1,
    Adaptive = 2,
}
