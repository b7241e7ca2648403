using System.Text.Json.Serialization;
using Pelora.DevTools.Downloader.DataSources;
using Pelora.Foundation;
using Pelora.Host.Platform;

namespace Pelora.DevTools.Downloader;

/// <summary>A design table the designers keep in an online sheet: it knows the sheet's address and can refresh its rows from it.</summary>
public abstract class DownloadableDataAsset
{
    /// <summary>The address of the sheet's values range; the tables ship without one.</summary>
    [Optional] public string DownloadUrl = "";

    /// <summary>Refreshes the rows from the sheet; they stay as they are when the download fails.</summary>
    public virtual void Download() { }
}

/// <summary>A downloadable table of one kind of record.</summary>
public abstract class DownloadableDataAsset<TRecord> : DownloadableDataAsset where TRecord : new()
{
    [JsonIgnore] public abstract List<TRecord> Records { get; set; }

    public override void Download() => Download(rows => Records = rows);

    /// <summary>Fetches the sheet at <see cref="DownloadUrl"/>; <paramref name="onRows"/> gets the records on success, <paramref name="onError"/> the reason otherwise.</summary>
    public void Download(Action<List<TRecord>> onRows, Action<string>? onError = null, IHttp? http = null, TimeSpan? timeout = null)
    {
        var downloader = new Downloader();
        downloader.Download(new OnlineDataSource(DownloadUrl, http, timeout), new SheetDeserializer<TRecord>(), result =>
        {
            OnDownloaded(result);
            if (result.Success) onRows(result.Data!);
            else onError?.Invoke(result.Error);
        });
    }

    private static void OnDownloaded(Downloader.DownloadResult<List<TRecord>> result)
    {
        if (result.Success) Engine.Current.Log.Info("Downloading details - success");
        else Engine.Current.Log.Error("Downloading details - FAILED! " + result.Error);
    }
}
