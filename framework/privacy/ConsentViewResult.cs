namespace Ambrel.Privacy;

/// <summary>What a consent view or an ask answered: the states, or an error text (and then no states).</summary>
public readonly struct ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<ConsentState> consentsStates)
    {
        Error = null;
        ConsentsStates = consentsStates;
    }

    public ConsentViewResult(string error)
    {
        Error = error;
        ConsentsStates = null;
    }

    public string? Error { get; }

    public IReadOnlyList<ConsentState>? ConsentsStates { get; }

    public bool HasError => !string.IsNullOrEmpty(Error);

    public override string ToString() => HasError ? $"error: {Error}" : string.Join(", ", ConsentsStates ?? []);
}
