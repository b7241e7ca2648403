/*
 * Runs a download as a routine on the engine's scheduler and reports its end through a callback.
 * The routine steps the source until a result is known, may replace a failed result with the
 * packaged copy, and then passes the text and bytes to the deserializer. A failure at any of these
 * stages goes to the same callback as a result with Success false and a reason. UseCachedOnFail is
 * read only once the fetch has failed, not when Download is called.
 */
using Pelora.DevTools.Downloader.DataSources;

namespace Pelora.DevTools.Downloader;

/// <summary>Whether a fetched result is kept as a packaged copy. Accepted and not used: the game never writes one.</summary>
public enum CachingBehaviour { Default = 0, ForceCache = 1, Never = 2 }

/// <summary>Whether a failed fetch falls back on the packaged copy.</summary>
public enum CacheUsingBehaviour { Default = 0, ForceGettingCache = 1, Never = 2 }

/// <summary>Turns fetched text and bytes into typed data; throws <see cref="DownloadFormatException"/> on data it cannot read.</summary>
public interface IDeserializer<out T>
{
    T Deserialize(string textData, byte[]? data);
}

/// <summary>Data that does not have the shape it should; the message says where.</summary>
public sealed class DownloadFormatException(string message) : Exception(message);

public interface IDownloader
{
    bool Cache { get; set; }
    bool UseCachedOnFail { get; set; }
    void Download<T>(IDataSource source, IDeserializer<T> deserializer, Action<Downloader.DownloadResult<T>>? callback);
    void Download<T>(IDataSource source, IDeserializer<T> deserializer, Action<Downloader.DownloadResult<T>>? callback, CachingBehaviour cachingBehaviour, CacheUsingBehaviour cacheUsingBehaviour);
}

/// <summary>Fetches from a source over frames, optionally falls back on a packaged copy, and hands typed data to a callback.</summary>
public sealed class Downloader : IDownloader
{
    /// <summary>
    /// Data is the default of T on failure, so read it only when Success is true.
    /// </summary>
    public sealed record DownloadResult<T>(bool Success, T? Data, string Error);

    public bool Cache { get; set; }
    public bool UseCachedOnFail { get; set; }

    /// <summary>
    /// Passes Never for the fallback, so a failed fetch is reported as it is, whatever
    /// UseCachedOnFail says.
    /// </summary>
    public void Download<T>(IDataSource source, IDeserializer<T> deserializer, Action<DownloadResult<T>>? callback) =>
        Download(source, deserializer, callback, CachingBehaviour.Never, CacheUsingBehaviour.Never);

    /// <summary>Starts the download on the scheduler and returns at once.</summary>
    public void Download<T>(IDataSource source, IDeserializer<T> deserializer, Action<DownloadResult<T>>? callback, CachingBehaviour cachingBehaviour, CacheUsingBehaviour cacheUsingBehaviour) =>
        Engine.Current.Scheduler.StartGlobal(DownloadData(source, deserializer, callback, cacheUsingBehaviour));

    private IEnumerable<Wait> DownloadData<T>(IDataSource source, IDeserializer<T> deserializer, Action<DownloadResult<T>>? callback, CacheUsingBehaviour cacheUsing)
    {
        DataSources.DownloadResult? result = null;
        // The last step that is not null wins. A frame passes after each step, the one with the
        // result included, so the callback comes at least a frame after the source has answered.
        foreach (var step in source.DownloadData())
        {
            if (step is not null) result = step;
            yield return Wait.Frame;
        }
        // A source that yields nothing but nulls becomes an ordinary failure, so the code below
        // can rely on a result.
        result ??= DataSources.DownloadResult.Failure("the source gave no data", source);
        Log.Info("downloading");

        if (ShouldDownloadCachedData(result, source, cacheUsing))
        {
            if (!UseCachedOnFail)
            {
                End(callback, new DownloadResult<T>(false, default, result.Error));
                yield break;
            }
            // The copy is found by the address with the forbidden characters dropped: a/b?c:d is
            // read from packaged/abcd. Addresses that differ only in such characters share one
            // copy.
            var packaged = new PackagedFileDataSource(PackagedFileDataSource.ParseUrlToFileName(source.Url));
            DataSources.DownloadResult? cached = null;
            foreach (var step in packaged.DownloadData())
            {
                if (step is not null) cached = step;
                yield return Wait.Frame;
            }
            // Without a copy the caller gets the error of the first fetch, which tells more than
            // the missing file; that one goes to the log only.
            if (cached is not { IsSuccess: true })
            {
                Log.Info("[Downloader] Failed to download cached data for: " + packaged.Url);
                End(callback, new DownloadResult<T>(false, default, result.Error));
                yield break;
            }
            Log.Info("[Downloader] Using cached data for: " + packaged.Url);
            result = cached;
        }

        if (!result.IsSuccess)
        {
            End(callback, new DownloadResult<T>(false, default, result.Error));
            yield break;
        }
        T data;
        // Only a DownloadFormatException becomes a failed result. Another exception from a
        // deserializer leaves the routine, and the callback is then not called.
        try
        {
            data = deserializer.Deserialize(result.TextData, result.Data);
        }
        catch (DownloadFormatException e)
        {
            End(callback, new DownloadResult<T>(false, default, e.Message));
            yield break;
        }
        Log.Info("Downloading ended");
        End(callback, new DownloadResult<T>(result.IsSuccess, data, result.Error));
    }

    private bool ShouldDownloadCachedData(DataSources.DownloadResult result, IDataSource source, CacheUsingBehaviour behaviour)
    {
        // Decided before the behaviour is looked at, so an unknown behaviour throws only after a
        // failed fetch from a cachable source.
        if (result.IsSuccess || !source.Cachable) return false;
        return behaviour switch
        {
            CacheUsingBehaviour.Default => UseCachedOnFail,
            CacheUsingBehaviour.ForceGettingCache => true,
            CacheUsingBehaviour.Never => false,
            _ => throw new ArgumentOutOfRangeException(nameof(behaviour), behaviour, "cacheUsingBehaviour"),
        };
    }

    private static void End<T>(Action<DownloadResult<T>>? callback, DownloadResult<T> result) => callback?.Invoke(result);

    private static Logger Log => Engine.Current.Log;
}
