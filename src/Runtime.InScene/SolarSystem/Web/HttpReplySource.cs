using System.Net;
using System.Text;

namespace Runtime.InScene.SolarSystem.Web;

/// <summary>
/// GET requests to a live ephemeris service. Each request runs on the thread pool and completes its
/// <see cref="ReplyRequest"/>: a 2xx answer with its text, any other status as a protocol error
/// ("HTTP/1.1 404 Not Found"), no answer in time or a failed connection as a connection error, a body
/// too long or not text as a data-processing error. Redirects are followed to http and https
/// addresses only (never from https down to http), a few at most; one elsewhere fails the request.
/// Whatever goes wrong completes the request as failed. Nothing waits on the frame thread.
/// </summary>
public sealed class HttpReplySource : IReplySource, IDisposable
{
    /// <summary>How long a request may take, connection and whole reply, unless told otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Replies are a few kilobytes; anything near this is no reply.</summary>
    public const int MaxReplyBytes = 4 * 1024 * 1024;

    /// <summary>Redirects followed for one request; the service itself needs none or one.</summary>
    public const int MaxRedirects = 5;

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly HttpClient client;

    public HttpReplySource() : this(DefaultTimeout)
    {
    }

    public HttpReplySource(TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A request needs some time.");
        Timeout = timeout;
        // The timeout is this source's own, so that it can be told from a request given up.
        // Redirects are followed here, not by the handler, which would take any scheme's address for an http one.
        client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxReplyBytes,
        };
    }

    public TimeSpan Timeout { get; }

    public ReplyRequest Get(string uri)
    {
        var request = new ReplyRequest(uri ?? "");
        if (!System.Uri.TryCreate(uri, UriKind.Absolute, out Uri? address) || address.Scheme is not ("http" or "https"))
        {
            request.Fail(ReplyStatus.ConnectionError, "Not an http or https address: " + uri);
            return request;
        }
        _ = Task.Run(() => RunAsync(request, address));
        return request;
    }

    private async Task RunAsync(ReplyRequest request, Uri address)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, request.GivenUp);
        try
        {
            Uri at = address;
            for (int redirects = 0; ; redirects++)
            {
                using HttpResponseMessage response = await client.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, either.Token).ConfigureAwait(false);
                if (IsRedirect(response))
                {
                    if (RedirectProblem(response, at, redirects) is (ReplyStatus kind, string problem))
                    {
                        request.Fail(kind, problem);
                        return;
                    }
                    at = new Uri(at, response.Headers.Location!);
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    request.Fail(ReplyStatus.ProtocolError, StatusLine(response));
                    return;
                }
                byte[] body = await ReadBodyAsync(response, either.Token).ConfigureAwait(false);
                request.Succeed(StrictUtf8.GetString(body));
                return;
            }
        }
        catch (OperationCanceledException) when (request.GivenUp.IsCancellationRequested)
        {
            request.Fail(ReplyStatus.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            request.Fail(ReplyStatus.ConnectionError, "Request timeout after "
                + Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            request.Fail(ReplyStatus.ConnectionError, e.Message);
        }
        catch (IOException e)
        {
            request.Fail(ReplyStatus.ConnectionError, e.Message);
        }
        catch (DecoderFallbackException)
        {
            request.Fail(ReplyStatus.DataProcessingError, "The reply is not UTF-8 text");
        }
        catch (InvalidDataException e)
        {
            request.Fail(ReplyStatus.DataProcessingError, e.Message);
        }
        catch (Exception e)
        {
            // Anything else (a malformed address from the server, say) is a failed request too: a
            // fault left to the task would leave the build waiting for an answer that never comes.
            request.Fail(ReplyStatus.ConnectionError, e.GetType().Name + ": " + e.Message);
        }
    }

    private static bool IsRedirect(HttpResponseMessage response) => (int)response.StatusCode is >= 300 and < 400 && response.StatusCode != HttpStatusCode.NotModified;

    /// <summary>Why a redirect is not followed (the failure's kind and reason), or null to follow it.</summary>
    private static (ReplyStatus kind, string reason)? RedirectProblem(HttpResponseMessage response, Uri from, int redirects)
    {
        Uri? to = response.Headers.Location;
        if (to == null)
            return (ReplyStatus.ProtocolError, StatusLine(response) + " without a Location to go to");
        if (redirects >= MaxRedirects)
            return (ReplyStatus.ProtocolError, StatusLine(response) + " after " + MaxRedirects.ToString(CultureInfo.InvariantCulture) + " redirects; no more are followed");
        Uri next = new(from, to);
        if (next.Scheme is not ("http" or "https"))
            return (ReplyStatus.ConnectionError, "Redirected to " + next.OriginalString + ": only http and https addresses are followed");
        if (from.Scheme == "https" && next.Scheme == "http")
            return (ReplyStatus.ConnectionError, "Redirected from https to " + next.OriginalString + ": an https request is not followed to http");
        return null;
    }

    /// <summary>The body, refused past <see cref="MaxReplyBytes"/> whether or not the server said its length.</summary>
    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength > MaxReplyBytes)
            throw new InvalidDataException("The reply is longer than " + MaxReplyBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > MaxReplyBytes)
                throw new InvalidDataException("The reply is longer than " + MaxReplyBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            body.Write(chunk, 0, n);
        }
        return body.ToArray();
    }

    /// <summary>"HTTP/1.1 404 Not Found": the status line as the server sent it.</summary>
    private static string StatusLine(HttpResponseMessage response)
    {
        string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)(int)response.StatusCode).ToString() : response.ReasonPhrase;
        return string.Format(CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}", response.Version, (int)response.StatusCode, reason);
    }

    public void Dispose() => client.Dispose();
}
