namespace Platform.Networking;

/// <summary>An HTTP answer larger than its caller takes: the request fails instead of the memory filling.</summary>
public sealed class AnswerTooLargeException(string message) : HttpRequestException(message);
