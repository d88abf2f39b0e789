using System.Diagnostics.CodeAnalysis;
using Platform.Core;

namespace Ambrel.Privacy;

/// <summary>
/// Routes consent statuses: the advertising identifier to the platform source, every other type to
/// the configured storage. A missing storage or source reads as Unknown and ignores writes.
/// </summary>
public sealed class ConsentStatusController
{
    private readonly IConsentStatusData? consentStatusData;
    private readonly IAdvertisingIdentifierStatusData? advertisingIdentifierStatusData;

    /// <param name="consentStatusDataTypeName">Full type name of the storage, from the consent configuration.</param>
    public ConsentStatusController(string consentStatusDataTypeName)
        : this(consentStatusDataTypeName, CreatePlatformSource)
    {
    }

    /// <param name="platformSource">Makes the advertising-identifier source of the current platform, or null when it has none.</param>
    public ConsentStatusController(string consentStatusDataTypeName, Func<IAdvertisingIdentifierStatusData?> platformSource)
    {
        consentStatusData = CreateStorage(consentStatusDataTypeName);
        advertisingIdentifierStatusData = platformSource();
        if (advertisingIdentifierStatusData is null)
        {
            Log.WarningFormat("{0} could not find implementation of '{1}' for current platform. Status of AdvertisingIdentifier consent will stay Unknown.",
                nameof(ConsentStatusController), nameof(IAdvertisingIdentifierStatusData));
            return;
        }
        advertisingIdentifierStatusData.ConsentStatusChanged += OnAdvertisingIdentifierStatusChanged;
    }

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    public bool HasStorage => consentStatusData is not null;

    public IAdvertisingIdentifierStatusData? AdvertisingIdentifierSource => advertisingIdentifierStatusData;

    public ConsentStatus GetConsentStatus(ConsentType consentType) => consentType == ConsentType.AdvertisingIdentifier
        ? advertisingIdentifierStatusData?.GetConsentStatus() ?? ConsentStatus.Unknown
        : consentStatusData?.GetConsentStatus(consentType) ?? ConsentStatus.Unknown;

    public void SetConsentStatus(ConsentType consentType, ConsentStatus consentStatus)
    {
        if (consentType == ConsentType.AdvertisingIdentifier)
            advertisingIdentifierStatusData?.SetConsentStatus(consentStatus);
        else
            consentStatusData?.SetConsentStatus(consentType, consentStatus);
    }

    /// <summary>Without a storage nothing is saved, and the save says so.</summary>
    public Task<bool> SaveConsentStatuses() => consentStatusData?.SaveConsentStatuses() ?? Task.FromResult(false);

    public async Task WaitForInitialization()
    {
        if (advertisingIdentifierStatusData is not null)
            await advertisingIdentifierStatusData.WaitForInitialization();
        if (consentStatusData is not null)
            await consentStatusData.WaitForInitialization();
    }

    internal void Detach()
    {
        if (advertisingIdentifierStatusData is not null)
            advertisingIdentifierStatusData.ConsentStatusChanged -= OnAdvertisingIdentifierStatusChanged;
    }

    private void OnAdvertisingIdentifierStatusChanged(ConsentStatus status) => ConsentStatusChanged?.Invoke(ConsentType.AdvertisingIdentifier, status);

    private static IConsentStatusData? CreateStorage(string typeName)
    {
        try
        {
            var type = TypeLookup.Find(typeName);
            if (type is not null && typeof(IConsentStatusData).IsAssignableFrom(type) && !type.IsAbstract)
                return (IConsentStatusData)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException exception) when (exception.InnerException is not null)
        {
            Log.Error(exception.InnerException.Message);
        }
        catch (Exception exception) when (exception is MissingMethodException or MemberAccessException or ArgumentException)
        {
            Log.Error(exception.Message);
        }
        Log.ErrorFormat("{0} could not create instance of '{1}'. Consent statuses won't be saved. Check '{2}'",
            nameof(ConsentStatusController), typeName, nameof(ConsentConfigNode));
        return null;
    }

    /// <summary>The first advertising-identifier source the build contains, by type name.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = OwnAssemblies.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = OwnAssemblies.KeptWhole)]
    private static IAdvertisingIdentifierStatusData? CreatePlatformSource()
    {
        var type = typeof(IAdvertisingIdentifierStatusData).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IAdvertisingIdentifierStatusData).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .FirstOrDefault();
        return type is null ? null : (IAdvertisingIdentifierStatusData)Activator.CreateInstance(type)!;
    }
}
