using Ambrel.Utility;
using Device.Android;
using Platform.Core;
using Platform.Storage;

namespace Ambrel.Privacy;

/// <summary>
/// The advertising-identifier consent as the platform's ad-tracking switch says: asked once at
/// creation and again when read while nothing is cached, and cached in the preference store under
/// the type's storage key, so a later change of the switch is only seen by a new request.
/// </summary>
/// <remarks>
/// The platform answers on the main thread at the next frame. A change is announced one frame after
/// it is cached, so the code of the frame that caused it finishes first.
/// </remarks>
public sealed class PlatformAdvertisingIdentifierStatusData : IAdvertisingIdentifierStatusData
{
    private static readonly string CacheKey = ConsentStatusDataUtility.GetConsentStatusPrefKey(ConsentType.AdvertisingIdentifier);

    private TaskCompletionSource<bool>? askingForAdvertisingIdentifier;
    private bool receivedCallback;

    public PlatformAdvertisingIdentifierStatusData() => RequestAdvertisingIdentifier();

    public event Action<ConsentStatus>? ConsentStatusChanged;

    /// <summary>Requests sent to the platform so far.</summary>
    public int RequestCount { get; private set; }

    public Task WaitForInitialization() => askingForAdvertisingIdentifier?.Task ?? Task.CompletedTask;

    public ConsentStatus GetConsentStatus()
    {
        if (Store.HasKey(CacheKey))
            return ConsentStatusDataUtility.FromStored(Store.GetInt(CacheKey));
        RequestAdvertisingIdentifier();
        return ConsentStatus.Unknown;
    }

    public void SetConsentStatus(ConsentStatus consentStatus) =>
        Log.Warning("You can't set advertising identifier consent status. This action will have no effect!");

    private ConsentStatus Cached => Store.HasKey(CacheKey) ? ConsentStatusDataUtility.FromStored(Store.GetInt(CacheKey)) : ConsentStatus.Unknown;

    private void RequestAdvertisingIdentifier()
    {
        if (askingForAdvertisingIdentifier is { Task.IsCompleted: false })
            return;
        var request = askingForAdvertisingIdentifier = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        receivedCallback = false;
        RequestCount++;
        var accepted = AndroidDevice.Current.RequestAdvertisingIdentifier((_, trackingEnabled, _) => _ = OnAnswer(request, trackingEnabled));
        if (!accepted)
            _ = OnRefused(request);
    }

    private async Task OnRefused(TaskCompletionSource<bool> request)
    {
        if (Cached != ConsentStatus.Denied)
        {
            Store.SetInt(CacheKey, (int)ConsentStatus.Denied);
            await Task.Yield();
            ConsentStatusChanged?.Invoke(ConsentStatus.Denied);
        }
        request.TrySetResult(false);
    }

    private async Task OnAnswer(TaskCompletionSource<bool> request, bool trackingEnabled)
    {
        // Only the first answer to the request in flight counts.
        if (request != askingForAdvertisingIdentifier || receivedCallback)
            return;
        receivedCallback = true;
        var status = trackingEnabled ? ConsentStatus.Granted : ConsentStatus.Denied;
        if (status != Cached)
        {
            Store.SetInt(CacheKey, (int)status);
            await Task.Yield();
            ConsentStatusChanged?.Invoke(status);
        }
        request.TrySetResult(true);
    }

    private static PreferenceStore Store =>
        Application.Preferences ?? Engine.Required.Preferences;
}
