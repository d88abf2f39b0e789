using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Publisher.Endpoints;

namespace Publisher.Tests;

/// <summary>The endpoints the services layer reports to: subscriptions, impressions and receipt validation.</summary>
public sealed class TrackingEndpointsTests : ServerTestBase
{
    private async Task<(HttpStatusCode Status, JsonObject Answer)> Post(string path, string body, string? recordId = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (recordId is not null)
            message.Headers.Add(RecordIds.Header, recordId);
        using var answer = await client.SendAsync(message);
        return (answer.StatusCode, JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject());
    }

    private static string Encrypt(string plain, string key, string salt)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), Encoding.ASCII.GetBytes(salt), PaddingMode.PKCS7));
    }

    [Fact]
    public async Task SubscriptionReport_IsDecryptedWithTheKeySetting_AndOneUnderAnotherKeyIsRefusedWithoutNamingAKey()
    {
        var key = server.State.Settings.SubscriptionReportKey;
        const string report = """{"transaction_id":"TX.1","value":"4.99"}""";
        const string salt = "abcdefghijklmnop";
        var wrongKey = new string(key.Reverse().ToArray());

        var good = await Post(SubscriptionTrackingEndpoint.Path, JsonSerializer.Serialize(new { app_id = "a.b", data = Encrypt(report, key, salt), salt }));
        var bad = await Post(SubscriptionTrackingEndpoint.Path, JsonSerializer.Serialize(new { app_id = "a.b", data = Encrypt(report, wrongKey, salt), salt }));
        var incomplete = await Post(SubscriptionTrackingEndpoint.Path, """{ "data": "AAAA" }""");

        Assert.Equal((HttpStatusCode.OK, "ok"), (good.Status, (string)good.Answer["status"]!));
        Assert.Equal([report], server.State.Received.SubscriptionReports);
        Assert.Equal(HttpStatusCode.BadRequest, bad.Status);
        Assert.DoesNotContain(key, bad.Answer.ToJsonString());
        Assert.DoesNotContain(wrongKey, bad.Answer.ToJsonString());
        Assert.Equal(HttpStatusCode.BadRequest, incomplete.Status);
        Assert.DoesNotContain(key, server.State.Settings.ToString());
    }

    [Theory]
    [InlineData("""{ "app_id": "a.b", "server_version": "v1", "revenue": 0.01 }""", "ok", null)]
    [InlineData("""{ "server_version": "v1" }""", "error", "the record names no app_id")]
    [InlineData("""{ "app_id": "a.b", "server_version": "v2" }""", "error", "the record's server_version is not v1")]
    [InlineData("not json", "error", "the body is not JSON")]
    public async Task ImpressionEndpoints_AnswerWithStatusAndMessage_Always200(string record, string status, string? message)
    {
        foreach (var path in new[] { ImpressionDataEndpoint.MoPubPath, ImpressionDataEndpoint.IronSourcePath })
        {
            var (code, answer) = await Post(path, record);

            Assert.Equal((HttpStatusCode.OK, status), (code, (string)answer["status"]!));
            if (message is not null)
                Assert.StartsWith(message, (string)answer["message"]!);
        }
        Assert.Equal(status == "ok" ? 2 : 0, server.State.Received.Impressions.Count);
    }

    [Fact]
    public async Task ARecordSentAgainUnderItsId_IsAnsweredAsTaken_ButCountedOnce_AndAFailedAttemptDoesNotCount()
    {
        var key = server.State.Settings.SubscriptionReportKey;
        const string salt = "abcdefghijklmnop";
        var subscription = JsonSerializer.Serialize(new { app_id = "a.b", data = Encrypt("""{"transaction_id":"TX.2"}""", key, salt), salt });
        const string impression = """{ "app_id": "a.b", "server_version": "v1", "seq": 1 }""";
        const string batch = """{ "app_instance_id": "i", "records": [{ "type": "event", "name": "e" }] }""";
        // The first attempt at the impression fails, so it is not taken: its repeat is.
        server.Faults.Set(ImpressionDataEndpoint.MoPubPath, EndpointFault.Error);
        using (var failed = new HttpRequestMessage(HttpMethod.Post, ImpressionDataEndpoint.MoPubPath.TrimStart('/')) { Content = new StringContent(impression) })
        {
            failed.Headers.Add(RecordIds.Header, "imp-1");
            Assert.Equal(HttpStatusCode.InternalServerError, (await client.SendAsync(failed)).StatusCode);
        }
        server.Faults.Clear();

        foreach (var attempt in new[] { 1, 2, 3 })
        {
            Assert.Equal("ok", (string)(await Post(ImpressionDataEndpoint.MoPubPath, impression, "imp-1")).Answer["status"]!);
            Assert.Equal("ok", (string)(await Post(SubscriptionTrackingEndpoint.Path, subscription, "sub-1")).Answer["status"]!);
            Assert.Equal("ok", (string)(await Post(AnalyticsCollectorEndpoint.BatchPath, batch, "batch-1")).Answer["status"]!);
        }
        // The same id on another endpoint names another record.
        await Post(ImpressionDataEndpoint.IronSourcePath, impression, "imp-1");

        Assert.Equal(2, server.State.Received.Impressions.Count);
        Assert.Single(server.State.Received.SubscriptionReports);
        Assert.Single(server.State.Received.AnalyticsRecords);
        Assert.Equal(new Dictionary<string, int>
        {
            [AnalyticsCollectorEndpoint.BatchPath] = 1,
            [ImpressionDataEndpoint.IronSourcePath] = 1,
            [ImpressionDataEndpoint.MoPubPath] = 2,
            [SubscriptionTrackingEndpoint.Path] = 1,
        }, server.Requests.CountsByPath());
    }

    [Fact]
    public async Task ReceiptValidation_AcceptsOnlyASignatureThatFitsItsData_WhileSetToValid()
    {
        const string data = """{"orderId":"TX.1","productId":"p"}""";
        string Body(string signature) => JsonSerializer.Serialize(new { purchase_data = data, signature, price = "0.99", currency = "USD" });

        var valid = await Post(AttributionEndpoints.ValidateReceiptPath, Body(AttributionEndpoints.Sign(data)));
        var tampered = await Post(AttributionEndpoints.ValidateReceiptPath, Body(AttributionEndpoints.Sign(data + " ")));
        await client.PutAsync("attribution/v1/receipt-validation?answer=invalid", null);
        var refused = await Post(AttributionEndpoints.ValidateReceiptPath, Body(AttributionEndpoints.Sign(data)));

        Assert.Equal(["valid", "invalid", "invalid"], new[] { valid, tampered, refused }.Select(a => (string)a.Answer["result"]!));
        Assert.Equal("TX.1", (string)valid.Answer["purchase"]!["orderId"]!);
    }
}
