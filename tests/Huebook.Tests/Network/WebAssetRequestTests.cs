/*
 * Checks the life of a web request: how calls for one address are merged, what may change before
 * and after the start, and which callbacks are raised in what order. A test typically builds the
 * request, calls Run, then runs frames until a callback has changed a local variable, because
 * answers are delivered while frames run. Addresses with a delay keep a request active long enough
 * to act on it. WebAssetLoader.taskList is static, so it is compared with an earlier count or
 * checked once the work is over.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.Web;
using Huebook.Network;
using Huebook.TestSupport;
using HttpMethod = Huebook.Network.HttpMethod;

namespace Huebook.Tests.Network;

public sealed class WebAssetRequestTests : IDisposable
{
    private readonly NetworkTestApp net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void Requests_for_one_address_and_method_share_one_transfer_and_serve_every_caller_once()
    {
        string url = net.Server.Url("/delay/100/shared.json");
        var texts = new List<string>();
        int completions = 0;

        var first = WebAssetLoader.Request(url, HttpMethod.Get).OnTextReceived(t => texts.Add("a:" + t)).OnCompleted(() => completions++);
        // Get returns the request already made for this address, so these callbacks join those of
        // the first caller on the same object. The HEAD request differs in its method and stays
        // separate.
        var second = WebAssetLoader.Get(url).OnTextReceived(t => texts.Add("b:" + t)).OnCompleted(() => completions++);
        var head = WebAssetLoader.Head(url);
        first.Run();
        second.Run();

        Assert.Same(first, second);
        Assert.NotSame(first, head);
        Assert.True(net.RunUntil(() => completions == 2));
        // Two completions already end the wait, so the extra frames are there to reveal a third,
        // or a text delivered twice.
        net.RunFrames(5);
        Assert.Equal(["a:doc:/shared.json", "b:doc:/shared.json"], texts);
        Assert.Equal(2, completions);
        Assert.Equal(1, net.Server.Count("GET", "/delay/100/shared.json"));
        Assert.NotSame(first, WebAssetLoader.Get(url)); // a completed request leaves the merging
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\n")]
    public void An_empty_address_is_refused_before_anything_is_stored(string url)
    {
        // The list is shared by the whole process, so the test compares counts instead of
        // expecting it to be empty.
        int before = WebAssetLoader.taskList.Count;

        var e = Assert.Throws<ArgumentException>(() => WebAssetLoader.Request(url, HttpMethod.Get));

        Assert.Equal("url", e.ParamName);
        // ArgumentException adds the parameter name to its message, so only the beginning can be
        // compared.
        Assert.StartsWith("WebAssetLoader new request error: url parameter shouldn't be empty", e.Message);
        Assert.Equal(before, WebAssetLoader.taskList.Count);
    }

    [Fact]
    public void A_head_request_raises_success_and_completion_but_no_bytes_or_text()
    {
        var seen = new List<string>();
        string? modified = null;
        WebAssetLoader.Head(net.Server.Url("/modified/old/h.json"))
            .OnSuccess(www => { seen.Add("success"); modified = www.GetResponseHeader("Last-Modified"); })
            .OnBytesReceived(_ => seen.Add("bytes"))
            .OnTextReceived(_ => seen.Add("text"))
            .OnCompleted(() => seen.Add("completed"))
            .Run();

        Assert.True(net.RunUntil(() => seen.Contains("completed")));
        // The list must match exactly, so a bytes or text callback fails the test even when it
        // comes before completion.
        Assert.Equal(["success", "completed"], seen);
        // Compares points in time rather than header text, so the format of the date does not
        // matter.
        Assert.Equal(LoopbackServer.OldDate, DateTimeOffset.Parse(modified!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1, net.Server.Count("HEAD", "/modified/old/h.json"));
    }

    /// <summary>
    /// Path, timeout and a part of the expected error. The hanging address sends no answer, so its
    /// timeout of 1 is what ends it. Eleven redirects are one more than the ten followed in the
    /// redirect test below. The empty text for the cut connection accepts whatever message there
    /// is, but the error must still not be null.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "/status/404/x", 0, "404" },
        { "/status/500/x", 0, "500" },
        { "/reset/x", 0, "" },
        { "/hang/x", 1, "Request timeout" },
        { "/redirect/11/x", 0, "Redirect limit exceeded" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_raise_the_error_callbacks_then_completion_then_the_after_error_routines(string path, int timeout, string errorText)
    {
        var seen = new List<string>();
        string? error = null;
        var request = WebAssetLoader.Get(net.Server.Url(path))
            .Timeout(timeout)
            .OnSuccess(_ => seen.Add("success"))
            .OnTextReceived(_ => seen.Add("text"))
            .OnError(www => { seen.Add("error"); error = www.Error; })
            .OnCompleted(() => seen.Add("completed"))
            .AfterError(AfterError(seen));
        request.Run();

        // Waits for the after-error routine, as it comes last; stopping at completion would end
        // the test before it had run.
        Assert.True(net.RunUntil(() => seen.Contains("after-error")));
        Assert.Equal(["error", "completed", "after-error"], seen);
        Assert.Contains(errorText, error);
        Assert.True(net.Logged($"WebAssetLoader.CompleteRequest: #{request.Id} ({net.Server.Url(path)}) error: \""));
        Assert.False(request.Active);
    }

    private static System.Collections.IEnumerator AfterError(List<string> seen)
    {
        // The pause puts the entry behind a second step, so it appears only if the routine is
        // carried on after its first yield and not just started.
        yield return null;
        seen.Add("after-error");
    }

    [Fact]
    public void Redirects_up_to_the_limit_are_followed()
    {
        string? text = null;
        // Ten hops lead from "/redirect/10" down to "/redirect/0", which answers with the text, so
        // this is the highest number that still succeeds.
        WebAssetLoader.Get(net.Server.Url("/redirect/10/end.json")).OnTextReceived(t => text = t).Run();

        Assert.True(net.RunUntil(() => text is not null));
        Assert.Equal("doc:/end.json", text);
    }

    [Fact]
    public void A_server_that_is_gone_is_a_failure_like_any_other()
    {
        // The address is taken while the server is up, and the request is made after it has gone.
        string url = net.Server.Url("/doc/gone.json");
        net.StopServer();
        int errors = 0, completions = 0;

        WebAssetLoader.Get(url).OnError(_ => errors++).OnCompleted(() => completions++).Run();

        Assert.True(net.RunUntil(() => completions > 0));
        net.RunFrames(3);
        // A refused connection must give one error and one completion, the same as an error status
        // does.
        Assert.Equal((1, 1), (errors, completions));
    }

    [Fact]
    public void Post_sends_its_headers_in_order_and_its_body()
    {
        string? answer = null;
        WebAssetLoader.Post(net.Server.Url("/echo/p"), "a=1&b=2")
            .SetHeader("X-One", "1")
            .SetHeader("X-One", "2")
            .SetHeader("X-Two", "z")
            .OnTextReceived(t => answer = t)
            .Run();

        Assert.True(net.RunUntil(() => answer is not null));
        // The echo answer is method, content type, X- headers and body, split by semicolons.
        // Setting X-One twice keeps both values in call order, joined as "1, 2", and the form
        // content type is sent without the test setting it.
        Assert.Equal("POST;application/x-www-form-urlencoded;X-One=1, 2|X-Two=z;a=1&b=2", answer);
    }

    /// <summary>
    /// Each row holds the expected log message, the setter to try and a way to read what it would
    /// change. A new row must set a value different from the current one, or the check for no
    /// change proves nothing. Headers are read as a count, because the collection compared with
    /// itself would be equal even after an addition.
    /// </summary>
    public static TheoryData<string, Action<WebAssetRequest>, Func<WebAssetRequest, object?>> Setters => new()
    {
        { "WebAssetRequest.SetMethod non-critical error: can't change method of sent request.", r => r.SetMethod(HttpMethod.Put), r => r.Method },
        { "WebAssetRequest.SetHeader non-critical error: can't change headers of sent request.", r => r.SetHeader("X-A", "b"), r => r.headers.Count },
        { "WebAssetRequest.Body non-critical error: can't change body of sent request.", r => r.Body("text"), r => r.body },
        { "WebAssetRequest.Body non-critical error: can't change body of sent request.", r => r.Body(new byte[] { 1, 2 }), r => r.body },
        { "WebAssetRequest.Body non-critical error: can't change body of sent request.", r => r.Body(new List<IMultipartFormSection>()), r => r.postBodyType },
        { "WebAssetRequest.Timeout non-critical error: can't change timeout for sent request.", r => r.Timeout(5), r => r.requestTimeout },
        { "WebAssetRequest.Caching non-critical error: can't caching strategy for sent request.", r => r.Caching(CachingStrategy.LocalFirst, u => "/tmp/x"), r => r.CacheStrategy },
        { "WebAssetRequest.Version non-critical error: can't set asset bundle crc & version for sent request.", r => r.Version(3, 4), r => (r.version, r.crc) },
        { "WebAssetRequest.ContentType non-critical error: can't change asset type for sent request.", r => r.AssetType(WebAssetContentType.Texture), r => r.ContentType },
        { "WebAssetRequest.AudioClipType non-critical error: can't change audio clip type for sent request.", r => r.AudioClipType(AudioType.Wav), r => r.audioType },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Setters_on_an_active_request_change_nothing_and_log_their_message(string message, Action<WebAssetRequest> set, Func<WebAssetRequest, object?> read)
    {
        string? text = null;
        var request = WebAssetLoader.Get(net.Server.Url("/delay/200/active.json")).OnTextReceived(t => text = t);
        request.Run();
        Assert.True(request.Active);
        // Read after Run, so that a change made by starting the request is not mistaken for one
        // made by the setter.
        object? before = read(request);

        set(request);

        Assert.Equal(before, read(request));
        Assert.True(net.Logged(message));
        Assert.True(net.RunUntil(() => text is not null));
        Assert.Equal("doc:/active.json", text); // the transfer went on with its old settings
    }

    [Fact]
    public void Timeout_with_the_current_value_on_an_active_request_logs_nothing()
    {
        // The value is set before the start and repeated while active. As nothing would change, no
        // message is due, unlike the Setters row that asks for 5.
        var request = WebAssetLoader.Get(net.Server.Url("/delay/200/t.json")).Timeout(30);
        request.Run();
        Assert.True(request.Active);

        request.Timeout(30);

        Assert.False(net.Logged("WebAssetRequest.Timeout non-critical error"));
    }

    [Fact]
    public void On_start_registered_on_an_active_request_runs_at_once()
    {
        var request = WebAssetLoader.Get(net.Server.Url("/delay/100/s.json"));
        int starts = 0;
        request.OnStart(() => starts++).Run();
        Assert.Equal(1, starts);

        // Adding 10 tells the two callbacks apart: 11 means the new one ran at once and alone, 12
        // would mean the first ran again, and 1 that the new one was put off.
        request.OnStart(() => starts += 10);

        Assert.Equal(11, starts);
    }

    [Fact]
    public void Starting_an_active_request_again_sends_no_second_transfer_and_ends_with_the_first()
    {
        var request = WebAssetLoader.Get(net.Server.Url("/delay/100/twice.json"));
        int texts = 0;
        request.OnTextReceived(_ => texts++);
        var first = request.Run()!;
        // The second Run returns its own handle to wait on, although it starts no transfer; both
        // handles must be done once the single transfer ends.
        var second = request.Run()!;

        Assert.True(net.RunUntil(() => first.IsDone));
        net.RunFrames(2);
        Assert.True(second.IsDone);
        Assert.Equal(1, texts);
        Assert.Equal(1, net.Server.Count("GET", "/delay/100/twice.json"));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_and_completion_still_run()
    {
        var seen = new List<string>();
        // The throwing listener is registered ahead of the good one in both pairs, so the good
        // ones are reached only if each callback is guarded on its own.
        WebAssetLoader.Get(net.Server.Url("/doc/throw.json"))
            .OnTextReceived(_ => throw new InvalidOperationException("broken listener"))
            .OnTextReceived(t => seen.Add(t))
            .OnCompleted(() => throw new InvalidOperationException("broken completion"))
            .OnCompleted(() => seen.Add("completed"))
            .Run();

        Assert.True(net.RunUntil(() => seen.Contains("completed")));
        Assert.Equal(["doc:/throw.json", "completed"], seen);
        Assert.True(net.Logged("broken listener"));
        Assert.True(net.Logged("broken completion"));
        // A completion callback that throws must not keep the request in the list, where later
        // calls for the same address could be merged into it.
        Assert.Empty(WebAssetLoader.taskList);
    }

    [Fact]
    public void A_texture_request_raises_bytes_and_a_texture_decoded_from_them()
    {
        byte[]? bytes = null;
        Texture2D? texture = null;
        WebAssetLoader.Get(net.Server.Url("/image/4x3/p.png"))
            .AssetType(WebAssetContentType.Texture)
            .OnBytesReceived(b => bytes = b)
            .OnTextureReceived(t => texture = t)
            .Run();

        Assert.True(net.RunUntil(() => texture is not null));
        // The wait ended on the texture, so bytes being set shows that they were delivered no
        // later than the texture.
        Assert.NotNull(bytes);
        Assert.Equal((4, 3), (texture!.Width, texture.Height));
        // The server puts the pixel index in blue. With a width of 4, pixel (0, 2) has index 2 * 4
        // + 0 = 8 and pixel (3, 0) has index 3, so swapped or flipped rows would show.
        Assert.Equal(new Color32(200, 10, 8, 255), (Color32)texture.GetPixel(0, 2)); // rows keep their places through the file
        Assert.Equal(new Color32(200, 10, 3, 255), (Color32)texture.GetPixel(3, 0));
    }

    [Fact]
    public void Data_that_is_not_an_image_fails_a_texture_request()
    {
        string? error = null;
        WebAssetLoader.Get(net.Server.Url("/doc/not-an-image.png"))
            .AssetType(WebAssetContentType.Texture)
            .OnTextureReceived(_ => error = "texture")
            .OnError(www => error = www.Error)
            .Run();

        Assert.True(net.RunUntil(() => error is not null));
        Assert.NotEqual("texture", error);
    }

    [Fact]
    public void Quitting_stops_every_transfer()
    {
        // Uses WebRequest directly, without WebAssetLoader, so the result and error of the
        // transfer itself can be read.
        var www = WebRequest.Get(new Uri(net.Server.Url("/hang/q")));
        www.SendWebRequest();
        // Quitting before the request has arrived would not test a transfer in progress.
        Assert.True(net.RunUntil(() => net.Server.CountAll == 1));

        AppInfo.Quit();

        Assert.True(net.RunUntil(() => www.IsDone));
        Assert.Equal(WebRequestResult.ConnectionError, www.Result);
        Assert.Equal("Request aborted", www.Error);
        // Waited for separately, because the request can be done before the count of running
        // transfers has dropped to zero.
        Assert.True(net.RunUntil(() => WebTransport.TransfersInFlight == 0));
    }
}
