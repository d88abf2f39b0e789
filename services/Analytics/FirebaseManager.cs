using Device.Android;
using Platform.Core;

namespace Services.Analytics;

/// <summary>
/// Receives the app-instance id from the native analytics class: the facade's child object
/// "FirebaseManager" carries it, and the native side calls <c>AppInstanceIdReceived</c> on it by name.
/// </summary>
public sealed class FirebaseManager : Component, INativeMessageReceiver
{
    public const string ObjectName = "FirebaseManager";

    // The methods the native side calls on this object by name.
    private static readonly NativeMessageTable Messages = NativeMessageTable.For<FirebaseManager>(
        (nameof(AppInstanceIdReceived), (c, text) => c.AppInstanceIdReceived(text)));

    public NativeMessageTable NativeMessages => Messages;

    /// <summary>The id, or null before it arrived.</summary>
    public static string? AppInstanceId => AnalyticsState.Current?.AppInstanceId;

    // Called by the native side on the main thread.
    private void AppInstanceIdReceived(string id) => AnalyticsState.For(Engine).AppInstanceId = string.IsNullOrEmpty(id) ? null : id;
}
