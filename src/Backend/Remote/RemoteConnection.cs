/*
 * Carries the HTTP traffic to the server and turns transport failures into the errors callers
 * expect. SendAsync handles short JSON calls and may retry them, OpenStreamAsync hands over a
 * listener response once its headers are in, and DownloadAsync copies a file to a stream while
 * hashing it. They share one HttpClient without a timeout of its own, so each call links its own
 * budget to the caller's token; which of the two fired decides between a timeout error and a real
 * cancellation. SendAsync returns non-success statuses as a Reply, and callers turn those into
 * exceptions through ErrorOf.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace LetterTrail.Backend.Remote;

/// <summary>An answer of the server: its status and its JSON body (default when there was none).</summary>
internal sealed record Reply(HttpStatusCode Status, JsonElement Body);

/// <summary>
/// HTTP to the server. Each call has one time budget (8 s by default) that ends as error 101, never as
/// a cancellation; calls that may safely run twice are retried within it when the server is not reached.
/// The certificate is checked against the pin when there is one, else as usual.
/// </summary>
internal sealed class RemoteConnection : IDisposable
{
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;

    public RemoteConnection(ServerAddress address, TimeSpan timeout)
    {
        _timeout = timeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
            UseCookies = false,
        };
        // With a pin, the SHA-256 of the raw certificate alone decides, which lets a self-signed
        // certificate pass; a missing certificate is refused. Without a pin no callback is set and
        // the platform's own checks apply.
        if (address.Pin is { } pin)
        {
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate != null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(certificate.GetRawCertData()), pin),
            };
        }
        // Listener streams stay open for hours: the time budget is applied per call, not here.
        _http = new HttpClient(handler) { BaseAddress = address.BaseUri, Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<Reply> SendAsync(HttpMethod method, string path, byte[]? body, string? bearer, bool idempotent, CancellationToken shutdown)
    {
        // Created outside the loop, so attempts and pauses draw on the same budget: with 8 s, a
        // first try lasting 5 s leaves 3 s for the rest.
        using var budget = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
        budget.CancelAfter(_timeout);
        int attempt = 0;
        while (true)
        {
            attempt++;
            // The cancellation handlers are tried in order: shutdown is rethrown as it is, and
            // what remains can only be the budget, reported as a network error.
            try
            {
                // Built anew for each attempt, because an HttpRequestMessage cannot be sent twice.
                using var request = Request(method, path, body, bearer);
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, budget.Token);
                // These three statuses are retried like a lost connection, but only for idempotent
                // calls. When no try is left, the reply is returned with its status.
                if (idempotent && (int)response.StatusCode is 502 or 503 or 504 && await Pause(attempt, budget.Token)) continue;
                return new Reply(response.StatusCode, await ReadBody(response, budget.Token));
            }
            catch (OperationCanceledException) when (shutdown.IsCancellationRequested) { throw; }
            catch (OperationCanceledException) { throw TimedOut(); }
            catch (HttpRequestException ex)
            {
                // A failed certificate check would fail again, so it is reported at once, even for
                // idempotent calls.
                if (ex.InnerException is System.Security.Authentication.AuthenticationException)
                    throw new AuthException(AuthErrorCodes.Network, "Network error: the server's certificate is not the expected one.");
                if (idempotent && await Pause(attempt, budget.Token)) continue;
                throw new AuthException(AuthErrorCodes.Network, "Network error: the server could not be reached.");
            }
            catch (IOException)
            {
                // The connection broke midway, so the server may already have acted on the
                // request; only idempotent calls are sent again.
                if (idempotent && await Pause(attempt, budget.Token)) continue;
                throw new AuthException(AuthErrorCodes.Network, "Network error: the connection was lost.");
            }
        }
    }

    /// <summary>A listener stream: the headers within the time budget, then the body for as long as it lasts.</summary>
    public async Task<HttpResponseMessage> OpenStreamAsync(string path, string bearer, CancellationToken stop)
    {
        // Disposed on return, which stops the timer, so the budget cannot cut off the open stream.
        // The caller owns the response, must dispose it, and has to check its status, which is not
        // looked at here.
        using var budget = CancellationTokenSource.CreateLinkedTokenSource(stop);
        budget.CancelAfter(_timeout);
        var request = Request(HttpMethod.Get, path, null, bearer);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        try { return await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, budget.Token); }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested) { throw TimedOut(); }
        finally { request.Dispose(); }
    }

    /// <summary>Streams a file into the target; returns the SHA-256 the server announced and the one received.</summary>
    public async Task<(string? Announced, string Received, HttpStatusCode Status, JsonElement Error)> DownloadAsync(
        string path, string bearer, Stream target, CancellationToken shutdown)
    {
        using var budget = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
        // Videos take longer than a document: the budget covers the headers, the body gets a generous one.
        budget.CancelAfter(_timeout);
        try
        {
            using var request = Request(HttpMethod.Get, path, null, bearer);
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, budget.Token);
            // On an error status nothing has been written to the target, and the received hash is
            // empty.
            if (!response.IsSuccessStatusCode) return (null, "", response.StatusCode, await ReadBody(response, budget.Token));
            // Restarts the timer: the ten minutes count from here and replace what was left of the
            // header budget.
            budget.CancelAfter(TimeSpan.FromMinutes(10));
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using var body = await response.Content.ReadAsStreamAsync(budget.Token);
            byte[] buffer = new byte[81920];
            int n;
            // Hashing each chunk as it is written avoids a second pass and keeps only 80 KB in
            // memory. There is no retry, so a failure midway leaves the target partly written.
            while ((n = await body.ReadAsync(buffer, budget.Token)) > 0)
            {
                sha.AppendData(buffer, 0, n);
                await target.WriteAsync(buffer.AsMemory(0, n), budget.Token);
            }
            // Null when the server sent no hash. The two are not compared here, which is left to
            // the caller; the received one is upper-case hex.
            string? announced = response.Headers.TryGetValues("X-Content-SHA256", out var values) ? values.FirstOrDefault() : null;
            return (announced, Convert.ToHexString(sha.GetHashAndReset()), response.StatusCode, default);
        }
        catch (OperationCanceledException) when (shutdown.IsCancellationRequested) { throw; }
        catch (OperationCanceledException) { throw TimedOut(); }
        catch (HttpRequestException) { throw new AuthException(AuthErrorCodes.Network, "Network error: the server could not be reached."); }
        catch (IOException ex) when (ex is not FileNotFoundException) { throw new AuthException(AuthErrorCodes.Network, "Network error: the connection was lost."); }
    }

    /// <summary>The error a non-success reply stands for: the server's own, or a plain one for an answer from something else.</summary>
    public static Exception ErrorOf(Reply reply)
    {
        // Two shapes are recognised: kind "auth" with a numeric code, and kind "backend" with a
        // string code. Other bodies, such as a proxy's HTML page, which ReadBody turns into
        // default, fall through to the status.
        var body = reply.Body;
        if (body.ValueKind == JsonValueKind.Object && body.TryGetProperty("kind", out var kind) && body.TryGetProperty("message", out var message)
            && message.ValueKind == JsonValueKind.String && body.TryGetProperty("code", out var code))
        {
            if (kind.ValueEquals("auth") && code.TryGetInt32(out int number)) return new AuthException(number, message.GetString()!);
            if (kind.ValueEquals("backend") && code.ValueKind == JsonValueKind.String) return new BackendException(code.GetString()!, message.GetString()!);
        }
        int status = (int)reply.Status;
        return status switch
        {
            429 => new BackendException(BackendException.ResourceExhausted, "The server is busy: too many requests. Try again later."),
            401 => new BackendException(BackendException.Unauthenticated, "The server refused the sign-in."),
            403 => new BackendException(BackendException.PermissionDenied, "The server refused the request."),
            404 => new BackendException(BackendException.NotFound, "The server does not know this request."),
            _ => new BackendException(BackendException.Unavailable, "The server answered with status " + status + "."),
        };
    }

    public static byte[] Body(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The inner using ends before ToArray: disposing the writer flushes it, and without that
        // the array could miss the end of the JSON.
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        return buffer.ToArray();
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, byte[]? body, string? bearer)
    {
        var request = new HttpRequestMessage(method, path);
        // The bearer may be an access or a refresh token, depending on the route; sign-in and
        // reset requests send none.
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        return request;
    }

    private static async Task<JsonElement> ReadBody(HttpResponseMessage response, CancellationToken ct)
    {
        byte[] bytes = await response.Content.ReadAsByteArrayAsync(ct);
        // An empty body or one above 8 MiB gives default, whose ValueKind is Undefined, so readers
        // must check the kind before asking for properties.
        if (bytes.Length == 0 || bytes.Length > 8 * 1024 * 1024) return default;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            // Cloned because the element would otherwise be unusable once the document is
            // disposed.
            return doc.RootElement.Clone();
        }
        catch (JsonException) { return default; }
    }

    /// <summary>
    /// Waits before the next try and tells whether there should be one. A budget that ends during
    /// the wait gives false rather than an exception, so the caller goes on to its own error.
    /// </summary>
    private static async Task<bool> Pause(int attempt, CancellationToken budget)
    {
        if (attempt >= 4) return false;
        // Doubles each time: 150, 300 and 600 ms after attempts 1, 2 and 3. Attempt 4 is the last,
        // so the pauses add up to at most 1.05 s.
        try { await Task.Delay(TimeSpan.FromMilliseconds(150 * (1 << (attempt - 1))), budget); }
        catch (OperationCanceledException) { return false; }
        return true;
    }

    private static AuthException TimedOut() => new(AuthErrorCodes.Network, "Network error: the request timed out.");

    /// <summary>
    /// Each segment is escaped by itself, so a slash inside one stays part of it: "a" and "b/c"
    /// become "a/b%2Fc". The prefix is used as it is and must bring its own final slash.
    /// </summary>
    public static string PathOf(string prefix, ResourcePath path)
        => prefix + string.Join('/', path.Segments.Select(Uri.EscapeDataString));

    public static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// The client owns its handler, so this closes the pooled connections as well.
    /// </summary>
    public void Dispose() => _http.Dispose();
}
