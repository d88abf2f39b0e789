namespace Services.Ads;

/// <summary>
/// Raises a provider's events one listener at a time: a listener that throws is logged and the
/// others still hear the event, and the provider goes on with what follows the event (the next
/// load after a close, for instance).
/// </summary>
internal static class ProviderEvents
{
    public static void Raise(Action? listeners, string provider, string eventName)
    {
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception exception)
            {
                Failed(provider, eventName, exception);
            }
        }
    }

    public static void Raise<T>(Action<T>? listeners, T argument, string provider, string eventName)
    {
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(argument);
            }
            catch (Exception exception)
            {
                Failed(provider, eventName, exception);
            }
        }
    }

    private static void Failed(string provider, string eventName, Exception exception) =>
        ServicesLog.Error(provider, eventName, $"a listener failed: {exception}");
}
