/*
 * Checks which queued calls are sent, held or merged when the backend freezes requests or when
 * calls differ only in method. The queue key depends on URL and arguments, so two methods can meet
 * under one key and the method has to be compared apart from it. The tests queue calls through the
 * harness, step frames, and compare the request log with the answers each caller received. Most
 * log checks count from the number of requests already made by Register.
 */
using Mirovan.Engine.Device;
using Mirovan.Server;
using Mirovan.TestBackend;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>Calls in flight when the server freezes requests, and calls that share a URL and arguments but not a method.</summary>
[Collection("GameHost")]
public sealed class QueueFreezeAndMergeTests
{
    [Fact]
    public async Task CallsInFlightWhenTheServerFreezesGetTheirAnswerOnceTheFreezeLifts()
    {
        const int calls = 40;
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        // The answer names the object asked for, so a reply handed to the wrong caller would be
        // noticed.
        h.Backend.MapEndpoint("things", r => BackendAnswer.Documents([Documents.Thing(r.ObjectId ?? "all", "answer " + r.ObjectId)]));
        int before = h.Backend.RequestCount;
        h.Backend.FreezeRequests = true;
        // Each call has its own object ID and thus its own URL and key, so none of the forty can
        // be merged with another.
        List<ServerHarness.Outcome> outcomes = [.. Enumerable.Range(0, calls).Select(i => h.Queue(ServerHarness.Get("things", "t" + i)))];

        h.RunUntil(() => h.Backend.RequestCount - before >= calls, what: "every call to reach the frozen server");
        // A held call must neither finish nor be sent again while the freeze lasts; a further
        // second of frames would reveal either.
        h.RunFor(1f);
        Assert.True(h.Server.GetRequestsFrozen());
        Assert.All(outcomes, o => Assert.False(o.Done));
        Assert.Equal(calls, h.Backend.RequestCount - before);

        h.Backend.FreezeRequests = false;
        // An ordinary call would be held as well. This one ignores the flag, reaches the backend,
        // and its answer clears the client's frozen state.
        ServerHarness.Outcome lift = h.Queue(new Request { method = "GET", endpoint = "things", uriObject = "lift", ignoreFrozenRequestsFlag = true });
        h.RunUntil(() => lift.Done && outcomes.All(o => o.Done), what: "the held calls after the freeze lifted");
        h.RunFor(1f);

        Assert.False(h.Server.GetRequestsFrozen());
        for (int i = 0; i < calls; i++)
        {
            Assert.Empty(outcomes[i].Errors);
            Assert.Equal("answer t" + i, outcomes[i].Finished.Single().GetHit<Thing>("t" + i)!.name);
            // Two sends per object: the one that met the freeze and the one after it lifted.
            Assert.Equal(2, h.Backend.Requests.Count(r => r.ObjectId == "t" + i));
        }
    }

    [Fact]
    public async Task ANewCallWhileFrozenWaitsForNothingButItsCachedAnswer()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.MapEndpoint("things", r => BackendAnswer.Documents([Documents.Thing("t1", "first")]));
        ServerHarness.Outcome first = h.Queue(ServerHarness.Get("things", "t1"));
        h.RunUntil(() => first.Done, what: "the first answer");
        // The flag is set on the client only, after the first answer has filled the cache.
        h.Server.AuthDetails.freezeRequests = true;
        int before = h.Backend.RequestCount;

        ServerHarness.Outcome frozen = h.Queue(ServerHarness.Get("things", "t1"));
        h.RunFor(1f);

        // While frozen the cached copy is delivered as the finished answer, not as an interim one,
        // so the caller is not left waiting.
        Assert.Equal("first", frozen.Finished.Single().GetHit<Thing>("t1")!.name);
        Assert.Equal(before, h.Backend.RequestCount);
    }

    /// <summary>
    /// The last value is the number of HTTP requests expected: one where the methods agree, two
    /// where they differ, in either order.
    /// </summary>
    [Theory]
    [InlineData("GET", "GET", 1)]
    [InlineData("GET", "POST", 2)]
    [InlineData("GET", "DELETE", 2)]
    [InlineData("POST", "GET", 2)]
    [InlineData("PUT", "PUT", 1)]
    public async Task ACallSharesAPendingAnswerOnlyWhenItsMethodIsTheSame(string firstMethod, string secondMethod, int sent)
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        // The name tells which method was answered, and the stamp grows with the request's number,
        // so two answers can be told apart.
        h.Backend.MapEndpoint("things", r => BackendAnswer.Documents([Documents.Thing("t1", r.Method, updatedOn: 1000 + r.Number)]));
        int before = h.Backend.RequestCount;

        var seen = new List<string>[] { [], [] };
        var errors = new List<System.Collections.Hashtable>();
        string firstKey = h.Server.QueueRequest(Call(firstMethod), "test", errors.Add, a => seen[0].Add(a.GetHit<Thing>("t1")!.name!));
        string secondKey = h.Server.QueueRequest(Call(secondMethod), "test", errors.Add, a => seen[1].Add(a.GetHit<Thing>("t1")!.name!));
        // Equal keys are the precondition of this test; without them the calls could not be merged
        // whatever their methods.
        Assert.Equal(firstKey, secondKey);
        h.RunUntil(() => seen[0].Count + seen[1].Count == 2, what: "both calls");
        h.RunFor(1f);

        Assert.Empty(errors);
        Assert.Equal([firstMethod], seen[0]);
        Assert.Equal([sent == 1 ? firstMethod : secondMethod], seen[1]);
        // The order counts too: the second method goes out after the first and does not replace
        // it.
        Assert.Equal(
            sent == 1 ? [firstMethod] : new[] { firstMethod, secondMethod },
            h.Backend.Requests.Skip(before).Select(r => r.Method));
    }

    [Fact]
    public async Task CallsHeldBehindAnotherMethodShareOneSendAmongThemselves()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        h.Register();
        h.Backend.MapEndpoint("things", r => BackendAnswer.Documents([Documents.Thing("t1", r.Method, updatedOn: 1000 + r.Number)]));
        int before = h.Backend.RequestCount;

        ServerHarness.Outcome get = h.Queue(Call("GET"));
        ServerHarness.Outcome post = h.Queue(Call("POST"));
        // Both POSTs wait behind the GET under the same key. They share one send, which the
        // identical answer object below confirms.
        ServerHarness.Outcome again = h.Queue(Call("POST"));
        h.RunUntil(() => get.Done && post.Done && again.Done, what: "the three calls");

        Assert.Equal(["GET", "POST"], h.Backend.Requests.Skip(before).Select(r => r.Method));
        Assert.Same(post.Finished.Single(), again.Finished.Single());
    }

    [Fact]
    public async Task ARequestIsStampedWithTheDeviceClockNotTheMachines()
    {
        var clock = new DeviceClock();
        clock.Set(new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        // The clock is stopped so that the stamp matches to the millisecond.
        clock.Freeze();
        await using ServerHarness h = await ServerHarness.StartAsync(clock);

        // The constructor takes the time stamp, so the request has to be created after the harness
        // has started with this clock.
        var request = new Request();

        Assert.Equal(new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.Zero).ToUnixTimeMilliseconds(), request.requestData.time);
    }

    private static Request Call(string method)
    {
        var request = new Request { method = method, endpoint = "things", uriObject = "t1" };
        // All calls get the same arguments from BaseOptions, so with an equal URL only the method
        // can tell them apart.
        new BaseOptions().UpdateArgs(request.requestData.args);
        return request;
    }
}
