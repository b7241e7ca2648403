using System.Globalization;

namespace Pelora.Host.Platform;

/// <summary>Plain HTTP GETs, for the designers' tools; the game itself never goes online.</summary>
public interface IHttp
{
    /// <summary>Starts a GET and returns at once; poll the request once a frame.</summary>
    IHttpRequest Get(string url, TimeSpan timeout);
}

/// <summary>A GET under way. Read the other members only once <see cref="IsDone"/> is true.</summary>
public interface IHttpRequest
{
    bool IsDone { get; }

    /// <summary>Why no answer came (a bad address, a refused connection, a time-out); null when the server answered.</summary>
    string? NetworkError { get; }

    int Status { get; }
    string Reason { get; }
    byte[] Body { get; }
}

/// <summary>No network: every request fails at once.</summary>
public sealed class NoHttp : IHttp
{
    public IHttpRequest Get(string url, TimeSpan timeout) => new Failed();

    private sealed class Failed : IHttpRequest
    {
        public bool IsDone => true;
        public string? NetworkError => "this program has no network access";
        public int Status => 0;
        public string Reason => "";
        public byte[] Body => [];
    }
}

/// <summary>GETs over the machine's network stack, each on a thread-pool task.</summary>
public sealed class NetHttp : IHttp
{
    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public IHttpRequest Get(string url, TimeSpan timeout)
    {
        var request = new Request();
        _ = request.Run(url, timeout);
        return request;
    }

    private sealed class Request : IHttpRequest
    {
        private volatile bool _done;

        public bool IsDone => _done;
        public string? NetworkError { get; private set; }
        public int Status { get; private set; }
        public string Reason { get; private set; } = "";
        public byte[] Body { get; private set; } = [];

        public async Task Run(string url, TimeSpan timeout)
        {
            try
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                {
                    NetworkError = $"'{url}' is not an http or https address";
                    return;
                }
                using var cancel = new CancellationTokenSource(timeout);
                try
                {
                    using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
                    Body = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
                    Status = (int)response.StatusCode;
                    Reason = response.ReasonPhrase ?? "";
                }
                catch (OperationCanceledException)
                {
                    NetworkError = string.Format(CultureInfo.InvariantCulture, "no answer from {0} within {1:0.#} seconds", uri.Authority, timeout.TotalSeconds);
                }
                catch (HttpRequestException e)
                {
                    NetworkError = $"could not reach {uri.Authority}: {e.Message}";
                }
            }
            finally
            {
                _done = true;
            }
        }
    }
}
