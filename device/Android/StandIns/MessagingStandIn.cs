using System.Security.Cryptography;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Json;

namespace Device.Android.StandIns;

/// <summary>
/// The publisher's push-messaging bridge, "com.fernhollow.plugins.firebase.messaging.NKFirebaseMessagingService".
/// "fetchToken" answers the installation's push token at the next frame by the message
/// "OnTokenFetchSucceeded" to the scene object named by the class-level <see cref="ReceiverFieldName"/>
/// ("OnTokenFetchFailed" while <see cref="FailTokenFetch"/> is set); the token is made once per
/// installation and kept in the persistent data directory. A notification can be delivered on
/// demand: to the running app ("OnMessageReceived" with the message as JSON), or as the one the app
/// was launched from (the current activity's intent extras).
/// </summary>
public sealed class MessagingStandIn : NativeStandIn
{
    public const string JavaClass = "com.fernhollow.plugins.firebase.messaging.NKFirebaseMessagingService";
    public const string ReceiverFieldName = "CALLBACK_OBJECT_NAME";
    public const string ReceiverObjectName = "FirebaseMessagingCallbacks";
    public const string MessageIdExtra = "google.message_id";
    public const string FolderName = "Messaging";

    private const string TokenFileName = "push-token";

    private readonly List<PushNotification> tray = new();
    private int delivered;

    public MessagingStandIn(AndroidDevice device)
        : base(device, JavaClass)
    {
        Field(ReceiverFieldName, () => ReceiverObjectName);
        Method("fetchToken", args =>
        {
            args.Expect(0);
            FetchCount++;
            if (FailTokenFetch)
            {
                Send("OnTokenFetchFailed", "SERVICE_NOT_AVAILABLE");
                return;
            }
            Send("OnTokenFetchSucceeded", Token);
        });
        Method("clearNotifications", args =>
        {
            args.Expect(0);
            tray.Clear();
        });
    }

    /// <summary>The installation's push token, made on first use and kept across runs.</summary>
    public string Token => field ??= ReadOrCreateToken();

    /// <summary>Makes every fetch fail, as on a device that cannot reach the messaging service.</summary>
    public bool FailTokenFetch { get; set; }

    public int FetchCount { get; private set; }

    /// <summary>The notifications in the system tray, oldest first; "clearNotifications" empties it.</summary>
    public IReadOnlyList<PushNotification> Tray => tray;

    /// <summary>Delivers a notification to the running app: it reaches the tray and the app's receiver.</summary>
    /// <returns>The message id.</returns>
    public string DeliverNotification(string title, string body, IReadOnlyDictionary<string, string> data)
    {
        var notification = NewNotification(title, body, data);
        tray.Add(notification);
        var message = new Dictionary<string, object>
        {
            ["messageId"] = notification.MessageId,
            ["from"] = notification.From,
            ["notification"] = new Dictionary<string, string> { ["title"] = title, ["body"] = body },
            ["data"] = data,
        };
        Send("OnMessageReceived", PlainJson.Serialize(message));
        return notification.MessageId;
    }

    /// <summary>
    /// Makes the current activity look started by a tap on a notification: its intent extras carry the
    /// message id, the sender and the data (the publisher's keys start with "fernhollow.").
    /// </summary>
    /// <returns>The message id.</returns>
    public string LaunchFromNotification(IReadOnlyDictionary<string, string> data)
    {
        var notification = NewNotification("", "", data);
        var extras = new BundleStandIn.Instance(Device);
        extras.Put(MessageIdExtra, notification.MessageId);
        extras.Put("from", notification.From);
        foreach (var (key, value) in data)
            extras.Put(key, value);
        ((ActivityStandIn.Instance)Device.CurrentActivity.Target).IntentExtras = extras;
        return notification.MessageId;
    }

    private PushNotification NewNotification(string title, string body, IReadOnlyDictionary<string, string> data) =>
        new($"0:{Token[..8]}{++delivered:d4}", "publisher", title, body, data);

    private string ReadOrCreateToken()
    {
        var path = Path.Combine(StandInFiles.Folder(Device, FolderName), TokenFileName);
        var stored = StandInFiles.TryRead(path)?.Trim();
        if (!string.IsNullOrEmpty(stored))
            return stored;
        var made = Convert.ToBase64String(RandomNumberGenerator.GetBytes(105)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        StandInFiles.WriteAtomically(path, made);
        Device.Engine.Log.Write(LogLevel.Info, "NKFirebaseMessagingService: a push token was made for this installation.");
        return made;
    }

    private void Send(string method, string text) => Device.Messages.Send(ReceiverObjectName, method, text);
}

/// <summary>One push notification the device received.</summary>
public sealed record PushNotification(string MessageId, string From, string Title, string Body, IReadOnlyDictionary<string, string> Data);
