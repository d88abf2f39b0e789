namespace Ambrel.CrossPromo;

/// <summary>
/// The waterfalls read from one answer: the entries accepted per unit (a unit the answer leaves out
/// is absent), and one message for every entry or unit that was left out and why. A document that
/// is unusable as a whole has an <see cref="Error"/> and no waterfalls.
/// </summary>
public sealed record WaterfallsReadResult(IReadOnlyDictionary<AdUnit, IReadOnlyList<WaterfallEntry>> Waterfalls, IReadOnlyList<string> Problems, string? Error)
{
    public static WaterfallsReadResult Failed(string error) => new(new Dictionary<AdUnit, IReadOnlyList<WaterfallEntry>>(), [], error);
}
