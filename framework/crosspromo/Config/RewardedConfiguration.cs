namespace Ambrel.CrossPromo;

public sealed class RewardedConfiguration : AdUnitConfiguration
{
}
