namespace Ambrel.Privacy;

/// <summary>The advertising-identifier "view": nothing to show, since the platform's setting decides; it returns the states it was given.</summary>
public sealed class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates) =>
        Task.FromResult(new ConsentViewResult(consentsStates.ToList()));
}
