using System.Net.Http.Headers;
using System.Text;
using Huebook.Engine.Core;

namespace Huebook.Engine.Web;

/// <summary>
/// One transfer by address: http(s) through the shared client, or a local file for file addresses.
/// The transfer and any decoding run on worker threads; <see cref="IsDone"/> turns true only when the main
/// thread looks (a routine yielding the request checks once per frame), so results and callbacks are
/// always seen on the main thread.
/// </summary>
public sealed partial class WebRequest : CustomYieldInstruction, IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodHead = "HEAD";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";

    /// <summary>Answers larger than this fail instead of filling the memory.</summary>
    public const long DefaultMaxResponseBytes = 256L * 1024 * 1024;

    private readonly List<(string name, string value)> headers = new();
    private readonly CancellationTokenSource abort = new();
    private byte[]? body;
    private string? bodyContentType;
    private IReadOnlyList<IMultipartFormSection>? form;
    private int timeout;
    private string? headerError;
    private bool sent;
    private volatile bool transferDone;
    private bool done;
    private bool disposed;
    private Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private byte[]? data;
    private string? text;
    private string? error;
    private long responseCode;
    private WebRequestResult result = WebRequestResult.InProgress;
    private AssetBundleDownload? assetBundle;
    private AudioClipDownload? audioClip;

    public WebRequest(string url, string method) : this(ParseAddress(url), method, WebDownloadKind.Buffer)
    {
    }

    public WebRequest(Uri uri, string method, WebDownloadKind kind = WebDownloadKind.Buffer)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri) throw new ArgumentException("The address must be absolute.", nameof(uri));
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Uri = uri;
        Url = uri.AbsoluteUri;
        Method = method.ToUpperInvariant();
        Kind = kind;
    }

    public string Url { get; }
    public Uri Uri { get; }
    public string Method { get; }
    public WebDownloadKind Kind { get; }

    /// <summary>Asset-bundle version: a cached copy of the same address and version is used without a transfer.</summary>
    public uint BundleVersion { get; private set; }

    /// <summary>Expected CRC-32 of an asset bundle's bytes; 0 accepts any.</summary>
    public uint BundleCrc { get; private set; }

    public AudioType AudioType { get; private set; }

    /// <summary>Seconds the whole transfer may take; 0 for <see cref="WebTransport.DefaultTransferTimeout"/>.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            if (sent)
            {
                Log.Warning($"WebRequest: time-out of {Url} cannot change once sent.");
                return;
            }
            timeout = Math.Max(0, value);
        }
    }

    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    // ---- factories ----

    public static WebRequest Get(Uri uri) => new(uri, MethodGet);
    public static WebRequest Head(Uri uri) => new(uri, MethodHead);

    /// <summary>Posts text as a url-encoded form body (a Content-Type header set on the request wins).</summary>
    public static WebRequest Post(Uri uri, string formText)
    {
        var r = new WebRequest(uri, MethodPost);
        r.SetBody(Encoding.UTF8.GetBytes(formText ?? ""), "application/x-www-form-urlencoded");
        return r;
    }

    public static WebRequest Post(Uri uri, IReadOnlyList<IMultipartFormSection> sections)
    {
        var r = new WebRequest(uri, MethodPost);
        r.form = sections?.ToArray() ?? [];
        return r;
    }

    public static WebRequest Put(Uri uri, byte[] bytes)
    {
        var r = new WebRequest(uri, MethodPut);
        r.SetBody(bytes ?? [], "application/octet-stream");
        return r;
    }

    public static WebRequest Put(Uri uri, string text)
    {
        var r = new WebRequest(uri, MethodPut);
        r.SetBody(Encoding.UTF8.GetBytes(text ?? ""), "text/plain; charset=utf-8");
        return r;
    }

    /// <summary>Downloads an image and decodes it (on a worker) into a texture.</summary>
    public static WebRequest GetTexture(Uri uri) => new(uri, MethodGet, WebDownloadKind.Texture);

    /// <summary>Downloads an asset bundle through the asset-bundle cache. The result (<see cref="AssetBundle"/>)
    /// holds the verified bytes; <see cref="AssetBundleDownload.OpenAsync"/> opens them as a bundle.</summary>
    public static WebRequest GetAssetBundle(Uri uri, uint version, uint crc)
        => new(uri, MethodGet, WebDownloadKind.AssetBundle) { BundleVersion = version, BundleCrc = crc };

    public static WebRequest GetAudioClip(Uri uri, AudioType type)
        => new(uri, MethodGet, WebDownloadKind.AudioClip) { AudioType = type };

    // ---- setup ----

    /// <summary>Adds a header (duplicates are sent as they are). An invalid name or value makes the request fail when sent.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (sent)
        {
            Log.Warning($"WebRequest: headers of {Url} cannot change once sent.");
            return;
        }
        value ??= "";
        if (!IsToken(name))
        {
            headerError ??= $"Invalid request header name \"{Printable(name)}\"";
            return;
        }
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            headerError ??= $"Invalid value of request header \"{name}\"";
            return;
        }
        headers.Add((name, value));
    }

    private void SetBody(byte[] bytes, string contentType)
    {
        body = bytes;
        bodyContentType = contentType;
    }

    /// <summary>Starts the transfer on a worker. A request is sent once; later calls do nothing.</summary>
    public WebRequest SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent) return this;
        sent = true;
        var stop = WebTransport.StopToken;
        WebTransport.Enter();
        _ = Task.Run(() => TransferAsync(stop));
        return this;
    }

    /// <summary>Stops a running transfer; it ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    // ---- results (main thread) ----

    public bool IsSent => sent;

    /// <summary>True once the transfer and its decoding have ended; read on the main thread.</summary>
    public bool IsDone
    {
        get
        {
            if (!done && transferDone) FinishOnMainThread();
            return done;
        }
    }

    public override bool KeepWaiting => !IsDone;

    public WebRequestResult Result => IsDone ? result : WebRequestResult.InProgress;

    public bool Succeeded => Result == WebRequestResult.Success;

    /// <summary>The failure text, or null on success and while running.</summary>
    public string? Error => IsDone ? error : null;

    /// <summary>The HTTP status of the answer; 0 before an answer and for file addresses.</summary>
    public long ResponseCode => IsDone ? responseCode : 0;

    public IReadOnlyDictionary<string, string> ResponseHeaders => IsDone ? responseHeaders : emptyHeaders;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>The body as received (empty for a head request); null while running or after release.</summary>
    public byte[]? Bytes => IsDone ? data : null;

    /// <summary>The body as text: the answer's charset when it names one, else UTF-8; a leading byte-order mark is dropped.</summary>
    public string? Text
    {
        get
        {
            if (!IsDone || data is null) return null;
            return text ??= DecodeText(data, responseHeaders.GetValueOrDefault("Content-Type"));
        }
    }

    public ulong DownloadedBytes => (ulong)(Bytes?.LongLength ?? 0);

    public AssetBundleDownload? AssetBundle => IsDone ? assetBundle : null;

    public AudioClipDownload? AudioClip => IsDone ? audioClip : null;

    /// <summary>Aborts a running transfer and lets go of the downloaded data. Decoded results handed out stay valid.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (sent && !transferDone) Abort();
        data = null;
        text = null;
        ReleaseDecoded();
    }

    // ---- worker ----

    private async Task TransferAsync(CancellationToken stop)
    {
        using var timer = new CancellationTokenSource(timeout > 0 ? TimeSpan.FromSeconds(timeout) : WebTransport.DefaultTransferTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop, abort.Token, timer.Token);
        var token = linked.Token;
        try
        {
            if (headerError is not null)
            {
                Fail(WebRequestResult.ConnectionError, headerError);
            }
            else if (Kind == WebDownloadKind.AssetBundle && !Uri.IsFile && AssetBundleCache.TryRead(Url, BundleVersion, BundleCrc, out var cached))
            {
                data = cached;
                responseCode = 200;
                result = WebRequestResult.Success;
                assetBundle = new AssetBundleDownload(Url, cached, BundleVersion, BundleCrc, fromCache: true);
            }
            else
            {
                if (Uri.IsFile) await ReadFileAsync(token).ConfigureAwait(false);
                else if (Uri.Scheme is "http" or "https") await SendHttpAsync(token).ConfigureAwait(false);
                else Fail(WebRequestResult.ConnectionError, $"Unsupported protocol \"{Uri.Scheme}\"");
                if (result == WebRequestResult.Success) Decode(token);
            }
        }
        catch (OperationCanceledException)
        {
            string why = timer.IsCancellationRequested ? "Request timeout" : "Request aborted";
            Fail(WebRequestResult.ConnectionError, why);
        }
        catch (HttpRequestException e)
        {
            Fail(WebRequestResult.ConnectionError, Describe(e));
        }
        catch (IOException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        catch (Exception e)
        {
            Fail(WebRequestResult.ConnectionError, $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            WebTransport.Leave();
            transferDone = true;
        }
    }

    private async Task SendHttpAsync(CancellationToken token)
    {
        using var message = new HttpRequestMessage(new System.Net.Http.HttpMethod(Method), Uri);
        if (form is not null) message.Content = BuildForm(form);
        else if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(bodyContentType ?? "application/octet-stream");
        }
        foreach (var (name, value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content is null) continue; // a content header without a body has nothing to describe
            // A header set by the caller replaces the one the body came with (Content-Type above all).
            if (!replacedContentHeaders.Contains(name))
            {
                message.Content.Headers.Remove(name);
                replacedContentHeaders.Add(name);
            }
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }

        using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
            .ConfigureAwait(false);
        responseCode = (int)response.StatusCode;
        var answerHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers) answerHeaders[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) answerHeaders[h.Key] = string.Join(", ", h.Value);
        responseHeaders = answerHeaders;

        if (Method == MethodHead)
        {
            data = [];
        }
        else
        {
            long? length = response.Content.Headers.ContentLength;
            if (length > MaxResponseBytes) throw new IOException($"Answer of {length} bytes exceeds the limit of {MaxResponseBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            data = await ReadAllAsync(stream, length, token).ConfigureAwait(false);
        }

        int status = (int)response.StatusCode;
        if (status >= 400)
        {
            Fail(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd());
        }
        else if (status is >= 300 and < 400 && status != 304)
        {
            // The client hands back the last redirect once it has followed as many as it may.
            Fail(WebRequestResult.ProtocolError, response.Headers.Location is null
                ? $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd()
                : $"Redirect limit exceeded ({WebTransport.MaxRedirects})");
        }
        else
        {
            result = WebRequestResult.Success;
        }
    }

    private readonly HashSet<string> replacedContentHeaders = new(StringComparer.OrdinalIgnoreCase);

    private async Task ReadFileAsync(CancellationToken token)
    {
        if (Method is not (MethodGet or MethodHead))
        {
            Fail(WebRequestResult.ConnectionError, $"{Method} is not possible on a file address");
            return;
        }
        string path = Uri.LocalPath;
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            Fail(WebRequestResult.ConnectionError, $"Cannot open file \"{path}\": not found");
            return;
        }
        if (info.Length > MaxResponseBytes) throw new IOException($"File of {info.Length} bytes exceeds the limit of {MaxResponseBytes}");
        responseHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            ["Content-Length"] = info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Last-Modified"] = info.LastWriteTimeUtc.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        };
        if (Method == MethodHead)
        {
            data = [];
        }
        else
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
                81920, useAsync: true);
            data = await ReadAllAsync(stream, info.Length, token).ConfigureAwait(false);
        }
        result = WebRequestResult.Success;
    }

    private async Task<byte[]> ReadAllAsync(Stream stream, long? expected, CancellationToken token)
    {
        if (expected is { } n && n == 0) return [];
        var buffer = new MemoryStream(expected is { } len && len <= int.MaxValue ? (int)len : 64 * 1024);
        var chunk = new byte[81920];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > MaxResponseBytes) throw new IOException($"Answer exceeds the limit of {MaxResponseBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    // Turns the body into the asked-for result; still on the worker.
    private void Decode(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        byte[] bytes = data ?? [];
        switch (Kind)
        {
            case WebDownloadKind.Texture when Method != MethodHead:
                DecodeImage(bytes);
                break;
            case WebDownloadKind.AssetBundle when Method != MethodHead:
                if (BundleCrc != 0)
                {
                    uint actual = Crc32.Compute(bytes);
                    if (actual != BundleCrc)
                    {
                        Fail(WebRequestResult.DataProcessingError, $"CRC mismatch of asset bundle {Url}: expected {BundleCrc}, got {actual}");
                        return;
                    }
                }
                if (!Uri.IsFile) AssetBundleCache.Store(Url, BundleVersion, bytes);
                assetBundle = new AssetBundleDownload(Url, bytes, BundleVersion, BundleCrc, fromCache: false);
                break;
            case WebDownloadKind.AudioClip when Method != MethodHead:
                audioClip = new AudioClipDownload(Url, bytes, AudioType);
                break;
        }
    }

    private void FinishOnMainThread()
    {
        if (result == WebRequestResult.Success && Kind == WebDownloadKind.Texture && Method != MethodHead && !disposed)
        {
            try
            {
                UploadTexture();
            }
            catch (Exception e)
            {
                Fail(WebRequestResult.DataProcessingError, $"Texture upload failed: {e.Message}");
            }
        }
        done = true;
    }

    /// <summary>Marks a finished transfer whose answer its reader cannot use as failed, with the reason.</summary>
    public void Refuse(string reason)
    {
        if (!IsDone || !Succeeded) return;
        Fail(WebRequestResult.DataProcessingError, reason);
    }

    private void Fail(WebRequestResult kind, string message)
    {
        result = kind;
        error = message;
    }

    // ---- helpers ----

    private static readonly IReadOnlyDictionary<string, string> emptyHeaders = new Dictionary<string, string>();

    private static Uri ParseAddress(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        return new Uri(url, UriKind.Absolute);
    }

    private static MultipartFormDataContent BuildForm(IReadOnlyList<IMultipartFormSection> sections)
    {
        var content = new MultipartFormDataContent();
        foreach (var s in sections)
        {
            var part = new ByteArrayContent(s.SectionData ?? []);
            if (!string.IsNullOrEmpty(s.ContentType) && MediaTypeHeaderValue.TryParse(s.ContentType, out var type))
                part.Headers.ContentType = type;
            string name = s.SectionName ?? "";
            if (s.FileName is { } file) content.Add(part, name, file);
            else if (name.Length > 0) content.Add(part, name);
            else content.Add(part);
        }
        return content;
    }

    internal static string DecodeText(byte[] bytes, string? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        if (contentType is not null && MediaTypeHeaderValue.TryParse(contentType, out var type) && !string.IsNullOrEmpty(type.CharSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(type.CharSet.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        var span = bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble)) span = span[preamble.Length..];
        else if (span.StartsWith(Encoding.UTF8.Preamble)) return Encoding.UTF8.GetString(span[3..]);
        return encoding.GetString(span);
    }

    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
        {
            if (c <= 32 || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c)) return false;
        }
        return true;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var b = new StringBuilder(s.Length);
        foreach (char c in s) b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }

    private static string Describe(HttpRequestException e)
    {
        // The outer text is generic ("An error occurred while sending the request"); the cause says what happened.
        string message = e.Message;
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!string.IsNullOrEmpty(inner.Message) && !message.Contains(inner.Message, StringComparison.Ordinal))
                message += " " + inner.Message;
        }
        return message;
    }
}
