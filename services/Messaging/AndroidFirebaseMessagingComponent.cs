using Device.Android;
using Platform.Core;

namespace Services.Messaging;

/// <summary>
/// The scene object that the native messaging bridge sends its callbacks to; it hands each one to
/// its <see cref="Service"/>.
/// </summary>
/// <remarks>Main thread only: native messages are delivered at the start of a frame.</remarks>
public sealed class AndroidFirebaseMessagingComponent : Component, INativeMessageReceiver
{
    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<AndroidFirebaseMessagingComponent>(
        (nameof(OnMessageReceived), (c, text) => c.OnMessageReceived(text)),
        (nameof(OnTokenFetchSucceeded), (c, text) => c.OnTokenFetchSucceeded(text)),
        (nameof(OnTokenFetchFailed), (c, text) => c.OnTokenFetchFailed(text)));

    public NativeMessageTable NativeMessages => Messages;

    public AndroidFirebaseMessagingService? Service { get; set; }

    public void OnMessageReceived(string messageJson)
    {
        Log.InfoFormat("{0}::OnMessageReceived", GetType().Name);
        Log.InfoFormat("Message JSON:\n{0}", messageJson);
        Service?.OnMessageReceived(messageJson);
    }

    public void OnTokenFetchSucceeded(string token)
    {
        Log.InfoFormat("{0}::OnTokenFetchSucceeded", GetType().Name);
        Service?.OnTokenFetchSucceeded(token);
    }

    public void OnTokenFetchFailed(string error)
    {
        Log.InfoFormat("{0}::OnTokenFetchFailed", GetType().Name);
        Service?.OnTokenFetchFailed();
    }
}
