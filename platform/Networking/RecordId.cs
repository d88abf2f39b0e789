namespace Platform.Networking;

/// <summary>
/// Names one record sent to an endpoint, stable across every attempt to send it: a record whose
/// answer was lost, or whose sender was killed before it noted the answer, is sent again with the
/// same id, and an endpoint that keeps the ids it took counts it once. The body stays as it is.
/// </summary>
public static class RecordId
{
    public const string Header = "Idempotency-Key";

    public static string New() => Guid.NewGuid().ToString("N");
}
