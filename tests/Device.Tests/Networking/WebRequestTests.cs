using Platform.Core;
using Platform.Diagnostics;
using Platform.Io;
using Platform.Networking;
using Publisher;

namespace Device.Tests.Networking;

public sealed class WebRequestTests
{
    public static TheoryData<EndpointFault, string> Misbehaviours() => new()
    {
        { EndpointFault.Huge, "the answer is larger than the 1 MiB taken (more arrived)" },
        // The cut may overtake the headers: then the client hears no answer at all.
        { EndpointFault.Truncated, "" },
        { EndpointFault.Lying, "Request timeout" },
        { EndpointFault.Drip, "Request timeout" },
    };

    [Theory]
    [MemberData(nameof(Misbehaviours))]
    public async Task AnswerThatIsTooLongCutShortOrNeverEnds_FailsTheRequest_AndTheGameGoesOn(EndpointFault fault, string error)
    {
        await using var server = await PublisherServer.StartAsync();
        server.Faults.Set(FaultTable.EveryPath, fault);
        var lines = new List<string>();
        var log = new EngineLog { Console = TextWriter.Null };
        log.MessageLogged += (level, message, _) => lines.Add($"{level}: {message}");
        using var engine = new Engine(new EngineSetup { Log = log });
        // Only the answers that never end wait out the grace, so they get a short one to keep the test
        // quick; the others keep the default, which a loaded machine's slow first answer stays within.
        var neverEnds = fault is EndpointFault.Lying or EndpointFault.Drip;
        IoCompletionQueue.For(engine).Timing = neverEnds ? IoTiming.Deterministic(graceSeconds: 0.2) : IoTiming.Deterministic();
        var request = WebRequest.Post(new Uri(server.BaseUrl, "send-data/v1"), "{}", "application/json");
        request.TimeoutSeconds = 1;
        request.Send(engine);

        for (var frame = 0; frame < 120 && !request.IsDone; frame++)
            engine.RunFrame(1 / 60.0);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith(error, request.Error);
        Assert.Equal("", request.Text);
        // An answer the request itself refused gets one line; a timeout or a lost connection is the caller's to tell.
        Assert.Equal(request.ResponseCode == 200 ? 1 : 0, lines.Count(l => l.StartsWith("Warning: POST ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task DeclaredLengthOverTheLimit_FailsBeforeTheBodyIsRead_KeepingTheStatus()
    {
        await using var server = await PublisherServer.StartAsync();
        using var engine = new Engine(new EngineSetup { Log = new EngineLog { Console = TextWriter.Null } });
        // The remote parameters answer declares its length: a limit below it refuses the answer at its headers.
        var request = WebRequest.Get(new Uri(server.BaseUrl, "remote-config/v1"));
        request.MaximumAnswerBytes = 8;
        request.Send(engine);

        for (var frame = 0; frame < 60 && !request.IsDone; frame++)
            engine.RunFrame(1 / 60.0);

        Assert.Equal((WebRequestResult.ConnectionError, 200), (request.Result, request.ResponseCode));
        Assert.Matches(@"^the answer is larger than the 8 bytes taken \(it declares \d+ bytes\)$", request.Error);
    }
}
