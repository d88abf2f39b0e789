namespace Ambrel.Privacy;

/// <summary>The consents the user can give. Its text form is the member name, or the single flags' names in ascending order joined by ", ".</summary>
[Flags]
public enum ConsentType
{
    None = 0,
    PrivacyPolicy = 1,
    Analytics = 2,
    Profiling = 4,
    AdvertisingIdentifier = 8,
    Over16YearsOld = 16,
    All = 31,
}
