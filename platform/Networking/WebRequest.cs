using System.Net.Http.Headers;
using System.Text;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Io;
using Platform.Routines;

namespace Platform.Networking;

/// <summary>
/// The engine's web request: one HTTP exchange started with <see cref="Send"/> and awaited by a
/// timed routine (yield the request). The exchange runs on the thread pool and its result reaches
/// the main thread through the engine's I/O completion queue, so headless runs see it at the same
/// frame every time.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Result"/> tells a connection failure (no answer, refused, timed
/// out) from a protocol error (the server answered 400 or more); the body of an error answer is
/// still readable. An answer longer than <see cref="MaximumAnswerBytes"/> or cut short fails the
/// request as a connection error, with one warning in the engine's log; <see cref="ResponseCode"/>
/// keeps the status the server sent.
/// </remarks>
public sealed class WebRequest : IAwaitable
{
    public const double DefaultTimeoutSeconds = 10;

    private readonly List<KeyValuePair<string, string>> headers = new();
    private bool sent;

    public WebRequest(Uri url, string method, byte[]? body = null)
    {
        Url = url;
        Method = method;
        Body = body;
    }

    public static WebRequest Post(Uri url, string text, string contentType)
    {
        var request = new WebRequest(url, "POST", Encoding.UTF8.GetBytes(text));
        request.SetRequestHeader("Content-Type", contentType);
        return request;
    }

    public static WebRequest Get(Uri url) => new(url, "GET");

    public Uri Url { get; }

    public string Method { get; }

    public byte[]? Body { get; }

    /// <summary>Seconds (engine seconds when headless) before the request gives up.</summary>
    public double TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The longest answer body taken; a longer one fails the request.</summary>
    public long MaximumAnswerBytes { get; set; } = BoundedAnswer.JsonBytes;

    public bool IsDone { get; private set; }

    /// <summary>Raised on the main thread once the request is done, for callers that do not wait in a routine.</summary>
    public event Action<WebRequest>? Completed;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The answer's status code; 0 without an answer.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The answer's body as UTF-8 text; "" without an answer.</summary>
    public string Text { get; private set; } = "";

    /// <summary>True when no answer came before the timeout.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    public void SetRequestHeader(string name, string value)
    {
        if (sent)
            throw new InvalidOperationException("Headers cannot change once the request was sent.");
        headers.Add(new(name, value));
    }

    /// <summary>Starts the exchange in the current run; yield the request to wait for it.</summary>
    public WebRequest Send() => Send(Engine.Current ?? throw new InvalidOperationException("No run is entered to send the request in."));

    public WebRequest Send(Engine engine)
    {
        if (sent)
            throw new InvalidOperationException("A web request is sent once.");
        sent = true;
        var outgoing = BuildMessage();
        // The run's client sets no overall limit: the completion queue cancels a request at its
        // timeout, on the engine's clock when headless.
        var http = engine.Http;
        var maximum = MaximumAnswerBytes;
        IoCompletionQueue.For(engine).Run($"{Method} {Url}", TimeoutSeconds, async token =>
        {
            using (outgoing)
            {
                using var response = await http.SendAsync(outgoing, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                try
                {
                    return new Answer(status, await BoundedAnswer.ReadTextAsync(response, maximum, token).ConfigureAwait(false), null);
                }
                catch (AnswerTooLargeException exception)
                {
                    return new Answer(status, "", exception.Message);
                }
                catch (HttpIOException exception)
                {
                    return new Answer(status, "", $"the answer was cut short ({exception.Message})");
                }
            }
        }, outcome => Finished(engine, outcome));
        return this;
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        if (Body is not null)
            message.Content = new ByteArrayContent(Body);
        foreach (var (name, value) in headers)
        {
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }
        return message;
    }

    private void Finished(Engine engine, IoOutcome<Answer> outcome)
    {
        if (outcome.TimedOut)
        {
            Result = WebRequestResult.ConnectionError;
            TimedOut = true;
            Error = "Request timeout";
        }
        else if (outcome.Error is { } error)
        {
            Result = WebRequestResult.ConnectionError;
            Error = error.Message;
        }
        else if (outcome.Value.Refusal is { } refusal)
        {
            ResponseCode = outcome.Value.Status;
            Result = WebRequestResult.ConnectionError;
            Error = refusal;
            engine.Log.Write(LogLevel.Warning, $"{Method} {Url} failed: {refusal}.");
        }
        else
        {
            (ResponseCode, Text, _) = outcome.Value;
            Result = ResponseCode >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success;
            Error = Result == WebRequestResult.Success ? null : $"HTTP/1.1 {ResponseCode}";
        }
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>What the server sent: its status, and the body or why it was not taken.</summary>
    private readonly record struct Answer(int Status, string Text, string? Refusal);
}
