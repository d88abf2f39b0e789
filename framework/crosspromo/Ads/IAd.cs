namespace Ambrel.CrossPromo;

/// <summary>
/// A cross-promotion ad as callers use it: one promoted app, shown once. After it was hidden or
/// destroyed it refuses further use; the caller asks the service for a new one.
/// </summary>
/// <remarks>Meant for the main thread. Outcomes of the native side are raised on the thread that delivered them.</remarks>
public interface IAd
{
    /// <summary>The ad is on screen; raised after its impression was reported.</summary>
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    /// <summary>Raised once the click has been reported.</summary>
    event Action? Clicked;

    void Show();

    void Click();

    void Hide();

    void Destroy();

    /// <summary>Reports the impression, at most once per ad object.</summary>
    void Impress();
}
