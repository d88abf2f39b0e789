using Microsoft.AspNetCore.Http;

namespace Publisher;

/// <summary>
/// A sender that may send the same record again (its answer was lost, or it was killed before it
/// noted the answer) names the record in the <see cref="Header"/> header. The endpoints that take
/// records keep the ids they accepted: a repeat is answered as accepted, but neither recorded in
/// the request log nor taken a second time, so what arrived counts each record once.
/// </summary>
public static class RecordIds
{
    public const string Header = "Idempotency-Key";

    private const string RepeatItem = "publisher.record-repeat";

    /// <summary>The record id the request names, or null.</summary>
    public static string? Of(HttpRequest request) =>
        request.Headers.TryGetValue(Header, out var values) && values.Count == 1 && values[0] is { Length: > 0 and <= 200 } id ? id : null;

    /// <summary>Whether the request repeats a record its endpoint already accepted.</summary>
    public static bool IsRepeat(HttpContext context) => context.Items.ContainsKey(RepeatItem);

    internal static void MarkRepeat(HttpContext context) => context.Items[RepeatItem] = true;
}
