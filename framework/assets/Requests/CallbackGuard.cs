namespace Ambrel.Assets;

/// <summary>
/// Runs callers' callbacks so that one that throws is logged and the work goes on: completions
/// arrive through the main-thread dispatch, which an escaping exception would cut short for every
/// callback queued after it.
/// </summary>
internal static class CallbackGuard
{
    public static void Invoke<T>(Action<T>? callback, T argument)
    {
        if (callback is null)
            return;
        foreach (var handler in callback.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception exception)
            {
                Log.ErrorFormat("An assets callback failed:\n{0}", exception.ToString());
            }
        }
    }
}
