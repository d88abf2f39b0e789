namespace Ambrel.CrossPromo;

internal static class AdDisposal
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    /// <summary>True for an ad still in use; a disposed one is an invalid-operation error.</summary>
    public static bool CanBeUsed(bool isDestroyed) =>
        !isDestroyed ? true : throw new InvalidOperationException(DisposedMessage);
}
