/*
 * Runs a real content server over a temporary folder and talks to it over HTTP. xUnit builds a new
 * instance for each test case and awaits InitializeAsync before it and DisposeAsync after it, so
 * cases share no folder, server or log. Most requests go through the shared HttpClient, while the
 * path tests write raw bytes to a socket. The server reports requests through Log, which fills the
 * list that the first test searches.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Huebook.Content.Serve;

using Huebook.TestSupport;

namespace Huebook.Content.Tests;

public sealed class ContentServerTests : IAsyncLifetime
{
    private readonly TempDirectory temp = new("huebook-serve-");
    /// <summary>
    /// Filled by the server's request handling while a test runs, so reads and writes both take the
    /// lock on the list.
    /// </summary>
    private readonly List<string> logged = new();
    /// <summary>
    /// Not set until InitializeAsync has awaited the start, as a constructor cannot await.
    /// </summary>
    private ContentServer server = null!;
    private readonly HttpClient client = new();

    private string root => temp.Path;

    public async Task InitializeAsync()
    {
        // Only "public" is served. The secret file lies one level above it, where a path that
        // climbs out of the folder would find it.
        Directory.CreateDirectory(Path.Combine(root, "public", "Bundles"));
        // Each digit equals its byte offset, so the text of a range answer shows which bytes were
        // sent.
        await File.WriteAllTextAsync(Path.Combine(root, "public", "Bundles", "book.1"), "0123456789");
        await File.WriteAllTextAsync(Path.Combine(root, "secret.txt"), "not for you");
        server = await ContentServer.StartAsync(Path.Combine(root, "public"), new ContentServerOptions { RequestLog = Log });
    }

    private void Log(string line)
    {
        lock (logged) logged.Add(line);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, so it is not serving files that are being
        // removed.
        await server.DisposeAsync();
        client.Dispose();
        temp.Dispose();
    }

    private Uri At(string path) => new(server.Address, path);

    [Fact]
    public async Task Files_come_with_validators_and_answer_ranges_head_and_conditional_requests()
    {
        var full = await client.GetAsync(At("Bundles/book.1"));
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
        Assert.Equal("0123456789", await full.Content.ReadAsStringAsync());
        var etag = full.Headers.ETag!;
        var modified = full.Content.Headers.LastModified!.Value;

        var range = new HttpRequestMessage(HttpMethod.Get, At("Bundles/book.1"));
        // Both ends are inclusive: 2 to 5 is four bytes, "2345", out of 10.
        range.Headers.Range = new RangeHeaderValue(2, 5);
        var partial = await client.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal("2345", await partial.Content.ReadAsStringAsync());
        Assert.Equal("bytes 2-5/10", partial.Content.Headers.ContentRange!.ToString());

        // HEAD must announce the full length of 10 yet send no body.
        var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, At("Bundles/book.1")));
        Assert.Equal((HttpStatusCode.OK, 10L), (head.StatusCode, head.Content.Headers.ContentLength!.Value));
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        var byTag = new HttpRequestMessage(HttpMethod.Get, At("Bundles/book.1"));
        byTag.Headers.IfNoneMatch.Add(etag);
        Assert.Equal(HttpStatusCode.NotModified, (await client.SendAsync(byTag)).StatusCode);
        // Last-Modified carries whole seconds while file times can be finer, so sending the
        // server's own value back gives 304 only if the fraction is ignored.
        var byDate = new HttpRequestMessage(HttpMethod.Get, At("Bundles/book.1"));
        byDate.Headers.IfModifiedSince = modified;
        Assert.Equal(HttpStatusCode.NotModified, (await client.SendAsync(byDate)).StatusCode);
        var stale = new HttpRequestMessage(HttpMethod.Get, At("Bundles/book.1"));
        stale.Headers.IfModifiedSince = modified.AddDays(-1);
        Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(stale)).StatusCode);

        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(At("Bundles/missing"))).StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await client.PostAsync(At("Bundles/book.1"), new StringContent("x"))).StatusCode);
        // The logged size is that of the part sent, 4 bytes, not of the 10-byte file.
        lock (logged) Assert.Contains(logged, l => l.StartsWith("GET /Bundles/book.1 -> 206 (4 bytes", StringComparison.Ordinal) && l.EndsWith("range bytes=2-5"));
    }

    /// <summary>
    /// The rows climb out with plain dots, encoded slashes, encoded dots and backslashes; each
    /// would reach secret.txt if it were resolved against the folder.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/Bundles/..%2F..%2Fsecret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/Bundles\\..\\..\\secret.txt")]
    public async Task Nothing_outside_the_folder_is_served(string rawPath)
    {
        // A raw socket is needed because Uri, and so HttpClient, would fold the dot segments away
        // before sending.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Address.Host, server.Address.Port);
        var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream; without it ReadToEndAsync would
        // wait on a kept-alive connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"));
        string answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.DoesNotContain("not for you", answer);
        Assert.Matches(@"^HTTP/1\.1 (400|404) ", answer);
    }

    [Fact]
    public async Task A_bad_network_is_played_with_failures_among_delayed_answers()
    {
        // A second server over the same folder, disposed at the end of this test; the one from
        // InitializeAsync keeps running beside it.
        await using var flaky = await ContentServer.StartAsync(Path.Combine(root, "public"),
            new ContentServerOptions { FailRate = 0.5, LatencyMs = 20, Seed = 7, RequestLog = Log });
        var codes = new List<HttpStatusCode>();
        // GetAsync returns a 503 instead of throwing, so both outcomes can be collected. With
        // independent draws at 0.5, twenty equal outcomes have a chance of about 1 in 500,000.
        for (int i = 0; i < 20; i++) codes.Add((await client.GetAsync(new Uri(flaky.Address, "Bundles/book.1"))).StatusCode);

        Assert.Contains(HttpStatusCode.ServiceUnavailable, codes);
        Assert.Contains(HttpStatusCode.OK, codes);
    }
}
