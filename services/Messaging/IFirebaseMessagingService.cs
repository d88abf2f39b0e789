using Ambrel;

namespace Services.Messaging;

/// <summary>
/// Push messaging: the installation's push token, the data of the latest notification (received
/// while the app ran, or the one the app was launched from), and the notification tray.
/// </summary>
/// <remarks>Main thread only; the events are raised there.</remarks>
[ServiceIdentifyingType]
[ServiceTypeKey("firebaseMessagingServiceType", typeof(AndroidFirebaseMessagingService))]
public interface IFirebaseMessagingService : IAsyncCoreService
{
    /// <summary>A notification's data became available through <see cref="GetData"/>.</summary>
    event Action? MessageReceived;

    /// <summary>A push token arrived; a later one replaces it.</summary>
    event Action<string>? TokenReceived;

    bool HasData { get; }

    /// <summary>The latest push token; null until one arrived (always on a device with only the Huawei services).</summary>
    string? PushToken { get; }

    /// <summary>The data of the latest notification, by key; the service's own map, replaced or emptied by the next notification.</summary>
    Dictionary<string, string> GetData();

    void ClearNotifications();

    /// <summary>Takes the data of the notification the app was launched from, announcing each message once per run.</summary>
    void Fetch();
}
