using System.Text.Json;
using Ambrel;
using Ambrel.Privacy;
using Device.Android;
using Services.Helpers;

namespace Services.Messaging;

/// <summary>
/// Push messaging through the publisher's native messaging bridge. At start (except on a device with
/// only the Huawei services, where it starts without any native call) it attaches its receiver
/// object and asks for the push token. A notification that arrives while the app runs replaces the
/// stored data and is announced; a launch from a notification is read from the current activity's
/// intent extras by <see cref="Fetch"/>, and each message id is announced once per run.
/// </summary>
/// <remarks>
/// Main thread only: the registry's start and stop and the native callbacks all run there. It
/// starts after the consent service because its device check starts the services facade, which
/// looks the consent service up.
/// </remarks>
[InitializeAfterServices(typeof(IConsentService))]
public sealed class AndroidFirebaseMessagingService : IFirebaseMessagingService
{
    public const string INTENT_EXTRAS_MESSAGE_ID = "google.message_id";
    public const string NativeMessagingClass = "com.fernhollow.plugins.firebase.messaging.NKFirebaseMessagingService";
    public const string ReceiverNameField = "CALLBACK_OBJECT_NAME";

    /// <summary>The prefix of the publisher's own keys in a notification's launch extras.</summary>
    public const string DataKeyPrefix = "fernhollow.";

    private readonly HashSet<string> processedNotifications = new(StringComparer.Ordinal);
    private string? pushToken;
    private NativeClass? javaClass;
    private string? receiverObjectName;
    private Dictionary<string, string> notificationData = new(StringComparer.Ordinal);

    public event Action? WillInitialize;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action? WillDeinitialize;

    public event Action? Deinitialized;

    public event Action? MessageReceived;

    public event Action<string>? TokenReceived;

    public bool IsInitialized { get; private set; }

    public string? PushToken => pushToken;

    public bool HasData => notificationData.Count > 0;

    private string Name => GetType().Name;

    public void Initialize()
    {
        Log.InfoFormat("{0}::Initialize", Name);
        if (IsInitialized)
        {
            Log.InfoFormat("Cannot initialize service of type '{0}'. It's already initialized.", Name);
            return;
        }
        WillInitialize?.Invoke();
        if (!AndroidUtils.IsHmsOnly())
            AttachNative();
        IsInitialized = true;
        InitializationSucceeded?.Invoke();
    }

    public void Deinitialize()
    {
        Log.InfoFormat("{0}::Deinitialize", Name);
        if (IsInitialized)
        {
            WillDeinitialize?.Invoke();
            if (!AndroidUtils.IsHmsOnly())
            {
                if (receiverObjectName is not null)
                    NativeProxyUtility.RemoveNativeProxy<AndroidFirebaseMessagingComponent>(receiverObjectName);
                javaClass?.Dispose();
                javaClass = null;
            }
        }
        else
        {
            Log.InfoFormat("Cannot deinitialize service of type '{0}'. It is not initialized.", Name);
        }
        IsInitialized = false;
        Deinitialized?.Invoke();
    }

    /// <summary>The native side's answer to the token request: the token is kept and announced.</summary>
    public void OnTokenFetchSucceeded(string token)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            InitializationSucceeded?.Invoke();
        }
        pushToken = token;
        TokenReceived?.Invoke(token);
    }

    /// <summary>The token request failed: after the start it changes nothing.</summary>
    public void OnTokenFetchFailed()
    {
        if (IsInitialized)
            return;
        IsInitialized = false;
        InitializationFailed?.Invoke();
    }

    /// <summary>A notification that arrived while the app runs: its "data" object becomes the stored data.</summary>
    public void OnMessageReceived(string messageJson)
    {
        JsonDocument? document = null;
        try
        {
            document = JsonDocument.Parse(messageJson);
        }
        catch (JsonException exception)
        {
            Log.InfoFormat("{0}::OnMessageReceived :: the message is not JSON: {1}", Name, exception.Message);
        }
        using (document)
        {
            notificationData.Clear();
            if (document is null || document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
                return;
            foreach (var member in data.EnumerateObject())
            {
                // A null value ends the message here: what came before it stays, and nothing is announced.
                if (member.Value.ValueKind == JsonValueKind.Null)
                    return;
                var text = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
                Log.InfoFormat("Notification data {0} = {1}", member.Name, text);
                notificationData[member.Name] = text;
            }
        }
        MessageReceived?.Invoke();
    }

    public Dictionary<string, string> GetData()
    {
        Log.InfoFormat("{0}::GetData", Name);
        return notificationData;
    }

    public void ClearNotifications()
    {
        Log.InfoFormat("{0}::ClearNotifications", Name);
        if (javaClass is null)
            return;
        try
        {
            javaClass.CallStatic("clearNotifications");
        }
        catch (NativeInteropException exception)
        {
            ServicesLog.Error(nameof(AndroidFirebaseMessagingService), nameof(ClearNotifications), exception.Message);
        }
    }

    public void Fetch() => ProcessIntentExtras();

    private void ProcessIntentExtras()
    {
        Log.InfoFormat("{0}::ProcessIntentExtras", Name);
        notificationData.Clear();
        try
        {
            using var extras = AndroidDevice.Current.CurrentActivity.Call<NativeObject>("getIntentExtras");
            if (extras is null)
            {
                Log.Info("Intent extras null");
                return;
            }
            var size = extras.Call<int>("size");
            Log.InfoFormat("Intent extras size: {0}", size);
            if (size == 0)
                return;
            var messageId = "";
            var found = false;
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            using var keySet = extras.Call<NativeObject>("keySet");
            var keys = keySet.Call<string[]>("toArray");
            for (var i = 0; i < size; i++)
            {
                var key = keys[i];
                using var boxed = extras.Call<NativeObject>("get", key);
                var value = boxed?.Call<string>("toString") ?? "";
                if (key == INTENT_EXTRAS_MESSAGE_ID)
                {
                    found = true;
                    messageId = value;
                }
                if (key.StartsWith(DataKeyPrefix, StringComparison.Ordinal))
                    data[key] = value;
                Log.InfoFormat("Intent extras {0} = {1}", key, value);
            }
            if (!found)
                return;
            Log.Info("Intent extras contain message, storing data");
            notificationData = data;
            if (processedNotifications.Contains(messageId))
                return;
            Log.Info("Intent extras contain new message, sending event");
            MessageReceived?.Invoke();
            processedNotifications.Add(messageId);
        }
        catch (Exception exception) when (exception is NativeInteropException or IndexOutOfRangeException)
        {
            ServicesLog.Error(nameof(AndroidFirebaseMessagingService), nameof(ProcessIntentExtras), exception.Message);
        }
    }

    private void AttachNative()
    {
        try
        {
            javaClass = new NativeClass(NativeMessagingClass);
            receiverObjectName = javaClass.GetStatic<string>(ReceiverNameField);
            var receiver = NativeProxyUtility.GetOrAddNativeProxy<AndroidFirebaseMessagingComponent>(receiverObjectName);
            receiver.Service = this;
            javaClass.CallStatic("fetchToken");
        }
        catch (NativeInteropException exception)
        {
            // The start never fails: without the bridge no token comes, as on a device without the services.
            ServicesLog.Error(nameof(AndroidFirebaseMessagingService), nameof(Initialize), exception.Message);
        }
    }
}
