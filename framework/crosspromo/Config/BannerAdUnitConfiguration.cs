namespace Ambrel.CrossPromo;

public sealed class BannerAdUnitConfiguration : AdUnitConfiguration
{
}
