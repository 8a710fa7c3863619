using System.Net.Http.Headers;

namespace Tarnwick.Engine.Net;

/// <summary>
/// What came back from a request: the status and the headers, or why nothing came. A request never
/// throws: every failure (no connection, a cancel, a bad address) is an answer with an error.
/// </summary>
public sealed record HttpAnswer(int Status, IReadOnlyDictionary<string, string> Headers, string? Error)
{
    /// <summary>The start of the body, when it was asked for (<see cref="IHttpClient.GetStart"/>); null otherwise.</summary>
    public string? Body { get; init; }

    /// <summary>A request that got no response.</summary>
    public static HttpAnswer Failed(string why) => new(0, new Dictionary<string, string>(), why);

    /// <summary>A response came with a success status (2xx).</summary>
    public bool Ok => Error is null && Status is >= 200 and < 300;

    /// <summary>A header's value as the server wrote it (names in any case), or null.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// The world's way out to the web (<see cref="Core.WorldOptions.Http"/>). The request runs in the
/// background; a routine waits for it with <see cref="Time.WaitForTask{T}"/>, which takes the
/// answer up on the game's own thread.
/// </summary>
public interface IHttpClient
{
    /// <summary>Starts a GET of <paramref name="url"/>; only the status and headers are read.</summary>
    Task<HttpAnswer> Get(string url, CancellationToken cancel);

    /// <summary>Starts a GET of <paramref name="url"/> that also reads one block of <paramref name="chars"/> characters of the body into <see cref="HttpAnswer.Body"/>; a client that reads no bodies answers without one.</summary>
    Task<HttpAnswer> GetStart(string url, int chars, CancellationToken cancel) => Get(url, cancel);
}

/// <summary>No network at all: every request fails at once. What a world given no client has, so no test goes out by chance.</summary>
public sealed class OfflineHttpClient : IHttpClient
{
    public const string Why = "no network in this world";

    public Task<HttpAnswer> Get(string url, CancellationToken cancel) => Task.FromResult(HttpAnswer.Failed(Why));
}

/// <summary>The platform's HTTP client. One per world; the body of a response is never read.</summary>
public sealed class SystemHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient client = new();

    public SystemHttpClient() => client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Tarnwick", "1.0"));

    public async Task<HttpAnswer> Get(string url, CancellationToken cancel)
    {
        try
        {
            using var response = await client.GetAsync(new Uri(url), HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            // As written: a value the platform cannot read is kept too, for the caller to judge.
            foreach (var (name, values) in response.Headers.NonValidated) headers[name] = string.Join(", ", values);
            foreach (var (name, values) in response.Content.Headers.NonValidated) headers.TryAdd(name, string.Join(", ", values));
            return new HttpAnswer((int)response.StatusCode, headers, null);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or UriFormatException or InvalidOperationException or NotSupportedException or ArgumentException or IOException)
        {
            return HttpAnswer.Failed(e.Message);
        }
    }

    public async Task<HttpAnswer> GetStart(string url, int chars, CancellationToken cancel)
    {
        try
        {
            using var response = await client.GetAsync(new Uri(url), HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var block = new char[chars];
            using (var reader = new StreamReader(await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false)))
                _ = await reader.ReadBlockAsync(block, cancel).ConfigureAwait(false);
            return new HttpAnswer((int)response.StatusCode, new Dictionary<string, string>(), null) { Body = new string(block) };
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or UriFormatException or InvalidOperationException or NotSupportedException or ArgumentException or IOException)
        {
            return HttpAnswer.Failed(e.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
