using System.Text;
using Pelora.Host.Platform;

namespace Pelora.DevTools.Downloader.DataSources;

/// <summary>What a data source yields: the bytes and text it fetched, or why it could not.</summary>
public sealed record DownloadResult(bool IsSuccess, byte[]? Data, string TextData, string Error, IDataSource DataSource)
{
    public static DownloadResult Success(byte[] data, IDataSource source) => new(true, data, Text(data), "", source);
    public static DownloadResult Failure(string error, IDataSource source) => new(false, null, "", error, source);

    private static string Text(byte[] data) => new UTF8Encoding(false).GetString(data).TrimStart('\uFEFF');
}

/// <summary>Somewhere data comes from, fetched over frames: each step yields null until the result is known.</summary>
public interface IDataSource
{
    IEnumerable<DownloadResult?> DownloadData();
    string Url { get; }

    /// <summary>Whether a packaged copy may stand in when the fetch fails.</summary>
    bool Cachable { get; }
}

/// <summary>A GET of an address over the host's HTTP; only a 2xx answer counts as data.</summary>
public sealed class OnlineDataSource(string url, IHttp? http = null, TimeSpan? timeout = null) : IDataSource
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    public string Url { get; } = url;
    public bool Cachable => true;

    public IEnumerable<DownloadResult?> DownloadData()
    {
        var request = (http ?? Engine.Current.Platform.Http).Get(Url, timeout ?? DefaultTimeout);
        while (!request.IsDone) yield return null;
        if (request.NetworkError is { } error)
        {
            yield return DownloadResult.Failure(error, this);
            yield break;
        }
        // An error page is not the data, however well it parses.
        if (request.Status is < 200 or > 299)
        {
            yield return DownloadResult.Failure($"the server answered {request.Status} {request.Reason}".TrimEnd(), this);
            yield break;
        }
        yield return DownloadResult.Success(request.Body, this);
    }
}

/// <summary>A copy that ships with the program, in its <c>packaged/</c> folder; no name reaches outside that folder.</summary>
public sealed class PackagedFileDataSource(string path) : IDataSource
{
    public const string Folder = "packaged";

    public string Url { get; } = Folder + "/" + path;
    public bool Cachable => false;

    /// <summary>The name of the packaged copy of an address: the address without any character a file name may not hold.</summary>
    public static string ParseUrlToFileName(string url) => new([.. url.Where(c => !InvalidInFileNames(c))]);

    // The strictest rules of the systems the game runs on, so that a name is the same everywhere.
    private static bool InvalidInFileNames(char c) => c < 32 || c is '<' or '>' or ':' or '"' or '/' or '\\' or '|' or '?' or '*';

    /// <summary>A plain name inside the folder: no separators, not empty, not a reference to a folder itself.</summary>
    public static bool IsPlainName(string path) => path.Length > 0 && path is not ("." or "..") && !path.Any(InvalidInFileNames);

    public IEnumerable<DownloadResult?> DownloadData()
    {
        var bytes = IsPlainName(path) ? Engine.Current.Platform.Resources.ReadBytes(Url) : null;
        yield return bytes is null
            ? DownloadResult.Failure("Data file does not exist: " + Url, this)
            : DownloadResult.Success(bytes, this);
    }
}
