namespace Ambrel.Privacy;

/// <summary>The single consent types and the order in which they are asked.</summary>
public static class ConsentTypes
{
    /// <summary>Every single type, ascending.</summary>
    public static readonly IReadOnlyList<ConsentType> Singles =
        [ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.AdvertisingIdentifier, ConsentType.Over16YearsOld];

    public static bool IsSingle(ConsentType type) => Singles.Contains(type);

    /// <summary>The single types contained in <paramref name="mask"/>, ascending.</summary>
    public static IEnumerable<ConsentType> In(ConsentType mask) => Singles.Where(t => (mask & t) != 0);
}
