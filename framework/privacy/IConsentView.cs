namespace Ambrel.Privacy;

/// <summary>A way of asking the user for consents: a popup, or a platform setting.</summary>
/// <remarks>Created fresh for each ask; <see cref="Show"/> is called on the main thread and completes there.</remarks>
public interface IConsentView
{
    ConsentType SupportedConsentTypes { get; }

    /// <param name="consentsStates">The current state of every type the view is asked about.</param>
    Task<ConsentViewResult> Show(IReadOnlyList<ConsentState> consentsStates);
}
