/*
 * Sends one ad impression record through AdsServer to a test backend and checks what arrived: the
 * exact set of arguments, their values and the request's signature.
 */
using System.Text.Json.Nodes;
using Mirovan.Foundation;
using Mirovan.Tests.Server;
using VLAds.Ads;

namespace Mirovan.Tests.Ads;

[Collection("GameHost")]
public class ImpressionUploadTests
{
    [Fact]
    public async Task The_backend_receives_an_impression_record_with_its_list_arguments_and_the_ads_values()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        // The server has to be set up and registered before the record is sent.
        Corvane.InitialiseServerCorvane(h.Server, null, null);
        h.Register();

        new AdsServer().SendImpressionRecord("{\"network\":\"ScriptedNetwork\"}", "0f8fad5b-d9cb-469f-a165-70867728950e");
        h.RunUntil(() => h.Backend.Impressions.Count == 1, what: "the impression record");

        JsonObject record = h.Backend.Impressions[0];
        // The keys are sorted first, so their order in the request does not matter, but a missing
        // or additional key fails.
        Assert.Equal(["client_unique_id", "device_time_ms", "ildr_response", "limit", "sort_by", "vendor_id"],
            record.Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal("{\"network\":\"ScriptedNetwork\"}", (string?)record["ildr_response"]);
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", (string?)record["client_unique_id"]);
        Assert.Equal(1000, (int?)record["limit"]);
        Assert.Equal("new", (string?)record["sort_by"]);
        // The bound tells milliseconds from seconds: the current time in seconds is near 1.7
        // billion and would fall far below it.
        Assert.True((long?)record["device_time_ms"] > 1_600_000_000_000L);
        Assert.False(string.IsNullOrEmpty((string?)record["vendor_id"]));
        Assert.True(h.Backend.Requests.Single(r => r.Endpoint == AdsRequests.IMPRESSIONS_ENDPOINT).SignatureValid);
    }
}
