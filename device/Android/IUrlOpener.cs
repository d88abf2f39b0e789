namespace Device.Android;

/// <summary>Opens a web address outside the game (the system browser in the window).</summary>
public interface IUrlOpener
{
    /// <returns>False when the address was refused or could not be opened.</returns>
    bool Open(Uri url);
}
