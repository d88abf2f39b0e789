namespace Publisher.Json;

/// <summary>{"status": "ok"}.</summary>
internal sealed record StatusAnswer(string Status)
{
    public static readonly StatusAnswer Ok = new("ok");
}
