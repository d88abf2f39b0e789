namespace Platform.Input;

/// <summary>Keys the window gives a meaning of its own, whatever the game shows.</summary>
public static class WindowKeys
{
    /// <summary>Ends the run from any screen, also through a window over the game that takes every other key.</summary>
    public const Key Quit = Key.Escape;

    /// <summary>The phone's Back button: it closes a full-screen ad and answers a popup as Back would.</summary>
    public const Key Back = Key.Backspace;
}
