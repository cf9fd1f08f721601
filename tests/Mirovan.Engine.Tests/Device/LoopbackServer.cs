/*
 * Runs an in-process web server whose routes give the HTTP tests plain, chunked, partial, delayed
 * and failing answers. InitializeAsync must finish before BaseUrl is usable, and DisposeAsync
 * shuts the server down. A middleware records each request in Received before its route runs. The
 * gated and held routes then wait on a gate named by the id in their URL, which the test opens
 * with Release.
 */
using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Mirovan.Engine.Tests.Device;

/// <summary>A real HTTP server on 127.0.0.1 with a few fixed routes, for the HTTP service's tests.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    /// <summary>
    /// A gate is never removed or closed again, so a test that wants to hold an answer back needs a
    /// fresh id.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _gates = new();
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>What each request brought: method, path, content type and body text.</summary>
    public ConcurrentQueue<(string Method, string Path, string? ContentType, string Body)> Received { get; } = new();

    public void Release(string id) => Gate(id).TrySetResult();

    public async Task InitializeAsync()
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, which is known only once the server has
        // started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Use(async (context, next) =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            string body = await reader.ReadToEndAsync(context.RequestAborted);
            Received.Enqueue((context.Request.Method, context.Request.Path + context.Request.QueryString, context.Request.ContentType, body));
            // The body stream has been read to its end here, so /echo takes the text from Items.
            context.Items["body"] = body;
            await next(context);
        });
        _app.MapGet("/hello", (HttpContext context) =>
        {
            context.Response.Headers["X-Test"] = "yes";
            return "hello";
        });
        _app.MapPost("/echo", (HttpContext context) => Results.Text((string)context.Items["body"]!, "application/json"));
        _app.MapGet("/streamed/{length:int}", async (HttpContext context, int length) =>
        {
            // Written in pieces without a Content-Length, so only counting the bytes can find the size.
            for (int sent = 0; sent < length; sent += 100)
            {
                // The last piece carries only what is left: a length of 250 goes out as 100, 100
                // and 50.
                await context.Response.Body.WriteAsync(new byte[System.Math.Min(100, length - sent)]);
                await context.Response.Body.FlushAsync();
            }
        });
        _app.MapGet("/held/{length:int}/{id}", async (HttpContext context, int length, string id) =>
        {
            // The headers and the first 100 bytes go out at once; the rest waits until the test releases it.
            context.Response.ContentLength = length;
            await context.Response.Body.WriteAsync(new byte[100]);
            await context.Response.Body.FlushAsync();
            await Gate(id).Task.WaitAsync(TimeSpan.FromSeconds(30));
            // The length has to be at least 100, since a smaller one would ask for an array of
            // negative size.
            await context.Response.Body.WriteAsync(new byte[length - 100]);
        });
        _app.MapGet("/missing", () => Results.Text("not here", statusCode: 404));
        _app.MapGet("/gated/{id}", async (string id) =>
        {
            await Gate(id).Task.WaitAsync(TimeSpan.FromSeconds(30));
            return id;
        });
        _app.MapGet("/stall", async (HttpContext context) =>
        {
            // The request's own token ends the delay as soon as the client gives up.
            await Task.Delay(TimeSpan.FromSeconds(30), context.RequestAborted);
            return "late";
        });
        await _app.StartAsync();
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
    }

    public async Task DisposeAsync()
    {
        // Opening the gates lets handlers that still wait finish, instead of holding up the
        // shutdown.
        foreach (TaskCompletionSource gate in _gates.Values)
        {
            gate.TrySetResult();
        }

        if (_app is not null)
        {
            await _app.DisposeAsync();
        }
    }

    /// <summary>
    /// Release and the route may come in either order; whichever is first creates the gate and both
    /// get the same one. Asynchronous continuations keep the route's code from running inside the
    /// test's call to Release.
    /// </summary>
    private TaskCompletionSource Gate(string id) =>
        _gates.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
}
