/*
 * Defines the `serve` command, which runs a `ContentServer` over a folder until it is told to
 * stop. Cancellation from the command line and three process signals feed one linked token source.
 * The action starts the server, waits on that token, then disposes the server and returns 0; a
 * folder or port error at start returns 1 instead.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Huebook.Content.Serve;
using Huebook.Engine.Core;

namespace Huebook.Content.Commands;

public static class ServeCommand
{
    public static Command Create()
    {
        var dir = new Argument<DirectoryInfo>("dir") { Description = "folder to serve (the server catalogue)" };
        var port = new Option<int>("--port") { Description = "port on 127.0.0.1 (0: any free port)", DefaultValueFactory = _ => 8080 };
        var latency = new Option<int>("--latency-ms") { Description = "delay before every answer, in milliseconds", DefaultValueFactory = _ => 0 };
        var failRate = new Option<double>("--fail-rate") { Description = "share of requests (0-1) answered with 503", DefaultValueFactory = _ => 0 };
        var seed = new Option<int>("--seed") { Description = "seed of the failure draws", DefaultValueFactory = _ => 1 };
        var cmd = new Command("serve", "Serve a folder as a content server on 127.0.0.1, logging every request; Ctrl+C, SIGINT, SIGTERM or SIGQUIT stops it.") { dir, port, latency, failRate, seed };
        cmd.SetAction(async (result, cancel) =>
        {
            // Taken before the server starts, so a signal at any moment stops it the same way: the server is
            // disposed and the command returns 0 instead of the process dying half way.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            void OnSignal(PosixSignalContext context)
            {
                // Marking the signal as handled suppresses the default termination, which would
                // end the process before the server is disposed.
                context.Cancel = true;
                stop.Cancel();
            }
            // The registrations are declared after `stop`, so they are disposed before it and no
            // handler is left registered on a disposed source.
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            using var sigquit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal);

            // A negative latency becomes 0, and a fail rate of 1.5 becomes 1, which is every
            // request.
            var options = new ContentServerOptions
            {
                Port = result.GetValue(port),
                LatencyMs = Math.Max(0, result.GetValue(latency)),
                FailRate = Math.Clamp(result.GetValue(failRate), 0, 1),
                Seed = result.GetValue(seed),
            };
            // Declared outside the `try` so that the catch covers starting alone; errors while
            // serving are not reported as start failures.
            ContentServer server;
            try
            {
                server = await ContentServer.StartAsync(result.GetValue(dir)!.FullName, options);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(e.Message);
                return 1;
            }
            await using (server)
            {
                Log.Info($"Serving {server.Root} at {server.Address} (Ctrl+C stops)");
                try
                {
                    // The delay has no end of its own, so cancellation is the normal way out and
                    // its exception is swallowed. If a signal came during start, the token is
                    // already cancelled and the wait ends at once.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
                Log.Info("Stopping");
            }
            return 0;
        });
        return cmd;
    }
}
