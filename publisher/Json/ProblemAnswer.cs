namespace Publisher.Json;

/// <summary>{"status": "error", "message": ...}.</summary>
internal sealed record ProblemAnswer(string Status, string Message)
{
    public static ProblemAnswer Error(string message) => new("error", message);
}
