using System.Net;
using System.Text.Json;

namespace Publisher.Tests;

public sealed class PublisherServerTests : ServerTestBase
{
    private readonly string parametersFile = Path.Combine(Path.GetTempPath(), $"remote-config-{Guid.NewGuid():N}.json");

    protected override async Task<PublisherSettings?> PrepareAsync()
    {
        await File.WriteAllTextAsync(parametersFile, """{ "BannerRefreshTime": "30", /* for people */ "XpigBannerInterval": 5, }""");
        return new PublisherSettings { RemoteConfigFile = parametersFile };
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        File.Delete(parametersFile);
    }

    [Fact]
    public async Task RemoteParameters_ComeFromTheFile_ReadAfreshForEveryRequest()
    {
        Assert.Equal("""{"BannerRefreshTime":"30","XpigBannerInterval":5}""", await client.GetStringAsync("remote-config/v1"));

        await File.WriteAllTextAsync(parametersFile, """{ "BannerRefreshTime": "60" }""");
        Assert.Equal("""{"BannerRefreshTime":"60"}""", await client.GetStringAsync("remote-config/v1"));

        await File.WriteAllTextAsync(parametersFile, "[1, 2]");
        var broken = await client.GetAsync("remote-config/v1");
        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Contains("must hold one JSON object", await broken.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task StartedInBackground_KnowsItsAddressAtOnce_AndAnswersRequestsMadeBeforeItServes()
    {
        await using var early = PublisherServer.StartInBackground(new PublisherSettings { RemoteConfigFile = parametersFile });
        using var http = new HttpClient { BaseAddress = early.BaseUrl, Timeout = TimeSpan.FromSeconds(10) };

        var answers = await Task.WhenAll(http.GetStringAsync("remote-config/v1"), http.GetStringAsync("remote-config/v1?second"));

        Assert.All(answers, answer => Assert.Equal("""{"BannerRefreshTime":"30","XpigBannerInterval":5}""", answer));
        // The server's own first request, made to get its code paths going, is not among them.
        Assert.Equal(["", "?second"], early.Requests.All.Select(r => r.Query).Order());
    }

    [Fact]
    public async Task EveryRequest_IsRecorded_AndListedAsJson_WithoutTheControlRequests()
    {
        await client.GetAsync("remote-config/v1?package=com.a.b");
        await client.PostAsync("send-data/v1", new StringContent("""{"revenue":1}"""));
        await client.GetAsync("remote-config/v1");

        using var listing = JsonDocument.Parse(await client.GetStringAsync("requests"));

        Assert.Equal("""{"/remote-config/v1":2,"/send-data/v1":1}""", listing.RootElement.GetProperty("counts").GetRawText());
        var first = listing.RootElement.GetProperty("requests")[0];
        Assert.Equal(("GET", "?package=com.a.b"), (first.GetProperty("method").GetString(), first.GetProperty("query").GetString()));
        Assert.Equal("""{"revenue":1}""", listing.RootElement.GetProperty("requests")[1].GetProperty("body").GetString());
        Assert.Equal(3, server.Requests.All.Count);
    }

    [Theory]
    [InlineData("500", HttpStatusCode.InternalServerError)]
    [InlineData("404", HttpStatusCode.NotFound)]
    [InlineData("garbage", HttpStatusCode.OK)]
    public async Task EndpointToldToFail_AnswersAsTold_AndOthersStayWell(string fault, HttpStatusCode status)
    {
        var set = await client.PutAsync($"faults?path=/remote-config/v1&fault={fault}", null);
        Assert.True(set.IsSuccessStatusCode);

        var answer = await client.GetAsync("remote-config/v1");
        Assert.Equal(status, answer.StatusCode);
        if (fault == "garbage")
            Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(answer.Content.ReadAsStringAsync().Result));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("requests")).StatusCode);
        Assert.Equal(fault, server.Requests.All.Single().Fault);

        await client.DeleteAsync("faults");
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("remote-config/v1")).StatusCode);
    }

    [Fact]
    public async Task HangingEndpoint_NeverAnswers_UntilTheClientGivesUp()
    {
        server.Faults.Set("/remote-config/v1", EndpointFault.Hang);
        using var giveUp = new CancellationTokenSource();

        var answer = client.GetAsync("remote-config/v1", giveUp.Token);
        // Once the server has the request, only the client ends it.
        SpinWait.SpinUntil(() => server.Requests.Count("/remote-config/v1") == 1, TimeSpan.FromSeconds(10));
        Assert.Equal(1, server.Requests.Count("/remote-config/v1"));
        Assert.False(answer.IsCompleted);
        await giveUp.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => answer);
    }

    [Fact]
    public async Task UnknownFault_IsRefusedWithItsName()
    {
        var answer = await client.PutAsync("faults?path=/x&fault=slow", null);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("Unknown fault 'slow'", await answer.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("""{"reportId":"r-1","exception":{"type":"System.InvalidOperationException","message":"boom"},"keys":{}}""", HttpStatusCode.OK, "ok")]
    [InlineData("""{"exception":{"type":"System.Exception"}}""", HttpStatusCode.BadRequest, "reportId")]
    [InlineData("""{"reportId":"r-2","exception":"boom"}""", HttpStatusCode.BadRequest, "exception")]
    [InlineData("""[1]""", HttpStatusCode.BadRequest, "one JSON object")]
    [InlineData("""{"reportId":""", HttpStatusCode.BadRequest, "not JSON")]
    public async Task CrashReports_AreTakenWhenWellFormed_AndRefusedWithTheReasonOtherwise(string body, HttpStatusCode status, string answer)
    {
        using var response = await client.PostAsync("crash-reports/v1", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(status, response.StatusCode);
        Assert.Contains(answer, await response.Content.ReadAsStringAsync());
        Assert.Equal(body, server.Requests.All.Single().Body);
    }
}
