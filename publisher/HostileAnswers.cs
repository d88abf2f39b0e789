using System.Text;
using Microsoft.AspNetCore.Http;

namespace Publisher;

/// <summary>
/// The answers of a server that misbehaves on the wire: far too long, lying about its length, cut
/// short, or dripping. Each ends when the client gives up or the server stops; none holds its body
/// in memory.
/// </summary>
internal static class HostileAnswers
{
    /// <summary>How much a huge answer sends: far more than any client should take.</summary>
    public const long HugeBytes = 300L * 1024 * 1024;

    public static readonly TimeSpan DripInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>What the partial answers begin with: the start of an answer the endpoints could give.</summary>
    private static readonly byte[] Opening = Encoding.ASCII.GetBytes("{\"status\": \"ok\", \"padding\": \"" + new string('p', 4000));

    private static readonly byte[] Filler = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));

    public static Task Write(EndpointFault fault, HttpContext context, CancellationToken stopping) => fault switch
    {
        EndpointFault.Huge => Huge(context, stopping),
        EndpointFault.Lying => Lying(context, stopping),
        EndpointFault.Truncated => Truncated(context, stopping),
        EndpointFault.Drip => Drip(context, stopping),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, "Not a misbehaviour on the wire."),
    };

    private static async Task Huge(HttpContext context, CancellationToken stopping)
    {
        using var ending = Ending(context, stopping);
        context.Response.ContentType = "application/json";
        try
        {
            await context.Response.Body.WriteAsync(Opening, ending.Token);
            for (long sent = Opening.Length; sent < HugeBytes; sent += Filler.Length)
                await context.Response.Body.WriteAsync(Filler, ending.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException)
        {
            // The client stopped listening, as it should.
        }
    }

    private static async Task Lying(HttpContext context, CancellationToken stopping)
    {
        using var ending = Ending(context, stopping);
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = Opening.Length + 1024;
        try
        {
            await context.Response.Body.WriteAsync(Opening, ending.Token);
            await context.Response.Body.FlushAsync(ending.Token);
            await Task.Delay(Timeout.Infinite, ending.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException)
        {
        }
        context.Abort();
    }

    private static async Task Truncated(HttpContext context, CancellationToken stopping)
    {
        using var ending = Ending(context, stopping);
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = Opening.Length * 2L;
        try
        {
            await context.Response.Body.WriteAsync(Opening, ending.Token);
            await context.Response.Body.FlushAsync(ending.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException)
        {
        }
        // Cut, not closed: ending with less than declared does not always close the connection, and a
        // client would then wait for the rest. The cut may reach the client before the headers do.
        context.Abort();
    }

    private static async Task Drip(HttpContext context, CancellationToken stopping)
    {
        using var ending = Ending(context, stopping);
        context.Response.ContentType = "application/json";
        try
        {
            for (var at = 0; ; at = (at + 1) % Opening.Length)
            {
                await context.Response.Body.WriteAsync(Opening.AsMemory(at, 1), ending.Token);
                await context.Response.Body.FlushAsync(ending.Token);
                await Task.Delay(DripInterval, ending.Token);
            }
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException)
        {
        }
    }

    private static CancellationTokenSource Ending(HttpContext context, CancellationToken stopping) =>
        CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
}
