namespace Ambrel.CrossPromo;

public sealed class InterstitialConfiguration : AdUnitConfiguration
{
}
