/*
 * Tests fetching building tables from a sheet, first through the download verb and then through
 * the Downloader class beneath it. The verb tests serve a prepared answer from a loopback server,
 * run the verb in this process and read back its exit code, its output and the table file. The
 * packaged-copy tests turn the engine's frames by hand until the download reports its result.
 * Every test works in its own temporary folder, so the shipped tables are only read.
 */
using System.Globalization;
using System.Text.Json;
using Pelora.DevTools.Downloader;
using Pelora.DevTools.Downloader.DataSources;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host;
using Pelora.Host.Platform;
using Pelora.Tests.Host;
using Pelora.Tools;
using Xunit;

namespace Pelora.Tests.DevTools;

/// <summary>The download verb against a real HTTP server on loopback, on a scratch copy of the data folder.</summary>
public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("pelora-download-").FullName;

    public DownloadTests()
    {
        foreach (var name in new[] { "1 HousesData", "2 BusinessesData", "3 VehiclesData" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, "data", name + ".json"), Path.Combine(_data, name + ".json"));
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string TableFile(string name) => Path.Combine(_data, name + ".json");

    /// <summary>
    /// Builds the values-range document the downloader expects. Cells are strings and rows may
    /// differ in length, which the tests use for short, long and empty rows.
    /// </summary>
    private static string Sheet(params string[][] rows) =>
        JsonSerializer.Serialize(new { range = "Sheet1!A1:F40", majorDimension = "ROWS", values = rows });

    /// <summary>
    /// Rows given with this header must keep its order. The fourth cell is the cost and the fifth
    /// the capacity.
    /// </summary>
    private static readonly string[] Header = ["CityId", "ID", "BuildingId", "BuildCost", "BaseCapacity"];

    /// <summary>
    /// A null url makes the verb use the address stored in the table. The 20 seconds are only a
    /// ceiling, as a working server answers at once.
    /// </summary>
    private (int Code, string Out, string Err) Download(string kind, string? url, TimeSpan? timeout = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DownloadVerb.Run(kind, url, _data, output, error, timeout: timeout ?? TimeSpan.FromSeconds(20));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void ASheetReplacesTheWholeTableAndReadsNumbersTheSameInEveryCulture()
    {
        // The culture belongs to the thread, which other tests may use later, so it is put back in
        // the finally block.
        var culture = CultureInfo.CurrentCulture;
        // Here "1.5" would be fifteen and "," the decimal mark, were the culture asked.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // The unknown Notes column and the empty row are passed over, so four rows give three.
            // 1.5e3 is read as 1500, and the last row, one cell short, gets a capacity of 0.
            using var server = new LoopbackServer(200, Sheet(
                [.. Header, "Notes"],
                ["0", "0", "-1", "0", "60.5", "the free one"],
                [],
                ["0", "1", "-1", "1.5e3", "150"],
                ["1", "0", "-1", "12.25"]));
            var (code, output, error) = Download("vehicles", server.Url());

            Assert.Equal((0, ""), (code, error));
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("Wrote 3 rows", output, StringComparison.Ordinal);
            var table = DesignData.Parse<VehiclesData>("3 VehiclesData", File.ReadAllText(TableFile("3 VehiclesData")));
            // An address given on the call is used once and not stored in the table.
            Assert.Equal("", table.DownloadUrl);
            Assert.Equal([(0, 0, 0.0, 60.5), (0, 1, 1500.0, 150.0), (1, 0, 12.25, 0.0)],
                table.vehiclesData.Select(v => (v.CityId, v.ID, v.BuildCost, v.BaseCapacity)));
            // A leftover .download file would mean the new table was not moved fully into place.
            Assert.Empty(Directory.GetFiles(_data, "*.download"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("houses", "1 HousesData", null)]
    [InlineData("vehicles", "3 VehiclesData", null)]
    [InlineData("houses", "1 HousesData", 0)] // a number the sheet does give is kept, even one that is no default
    public void ASheetOfTheDesignColumnsAloneGivesUnbuiltBuildings(string kind, string name, int? buildingId)
    {
        string[] header = ["CityId", "ID", "BuildCost", "BaseCapacity"];
        string[][] rows = [["0", "0", "0", "60"], ["0", "1", "80", "150"]];
        // The extra column goes last, unlike in Header, so this also shows that columns are found
        // by name and not by position.
        if (buildingId is { } id)
        {
            header = [.. header, "BuildingId"];
            rows = [.. rows.Select(r => (string[])[.. r, id.ToString(CultureInfo.InvariantCulture)])];
        }
        using var server = new LoopbackServer(200, Sheet([header, .. rows]));
        var (code, _, error) = Download(kind, server.Url());
        Assert.Equal((0, ""), (code, error));
        var text = File.ReadAllText(TableFile(name));
        var read = kind == "houses"
            ? DesignData.Parse<HousesData>(name, text).housesData.Cast<BuildingData>()
            : DesignData.Parse<VehiclesData>(name, text).vehiclesData;
        // Without the column a building gets -1. A given 0 must stay 0 and not be taken for a
        // missing value. Built is false in both cases.
        int expected = buildingId ?? -1;
        Assert.Equal([(0, 0, 0.0, 60.0, expected, false), (0, 1, 80.0, 150.0, expected, false)],
            read.Select(r => (r.CityId, r.ID, r.BuildCost, r.BaseCapacity, r.BuildingId, r.Built)));
    }

    [Fact]
    public void WithoutAnAddressTheTableUsesItsOwnAndTheShippedTablesHaveNone()
    {
        // The shipped table's own address is empty, so there is nothing to ask and the verb fails.
        var (code, _, error) = Download("houses", null);
        Assert.Equal(1, code);
        Assert.Contains("has no DownloadUrl", error, StringComparison.Ordinal);

        using var server = new LoopbackServer(200, Sheet(Header, ["0", "0", "-1", "0", "60"]));
        var file = TableFile("2 BusinessesData");
        // The replacement matches the file's exact spacing. If the tables were written in another
        // layout it would change nothing, and the download below would fail for want of an
        // address.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"DownloadUrl\": \"\"", $"\"DownloadUrl\": \"{server.Url()}\"", StringComparison.Ordinal));
        Assert.Equal(0, Download("businesses", null).Code);
        // The table's own address survives the rewrite, so the next call without a url works too.
        Assert.Equal(server.Url(), DesignData.Parse<BusinessesData>("2 BusinessesData", File.ReadAllText(file)).DownloadUrl);
    }

    /// <summary>
    /// The first value picks the server in the test below, the second is a part of the error line
    /// it must cause. Row numbers count the header as row 1, so the second data row is row 3.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "refused", "Connection refused" },
        { "silent", "no answer from 127.0.0.1" },
        { "status", "the server answered 500 Oops" },
        { "not-json", "is not a values-range document" },
        { "no-values", "it has no list of rows called \"values\"" },
        { "long-row", "row 3 has 6 cells but the header names only 5 columns" },
        { "repeated", "the header names the column BuildCost twice" },
        { "not-a-number", "row 2, column BaseCapacity: '1,5' is not a number" },
        { "not-whole", "row 2, column ID: '2.5' is not a whole number" },
        { "missing-column", "the header has no column CityId" },
        { "missing-capacity", "the header has no column BaseCapacity" },
        { "header-only", "the sheet has a header but no rows" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void EachBadAnswerGivesOneLineAFailureAndAnUntouchedTable(string answer, string line)
    {
        // A valid sheet, used behind the error status so that only the status can be the reason
        // for failing.
        var good = Sheet(Header, ["0", "0", "-1", "0", "60"]);
        // The refused case has no server at all; using accepts null, and the call below then takes
        // a url where nothing listens.
        using var server = answer switch
        {
            "refused" => null,
            "silent" => new LoopbackServer(null),
            // A well-formed document behind an error status is still an error.
            "status" => new LoopbackServer(500, good, "Oops"),
            "not-json" => new LoopbackServer(200, "<html><body>Sign in</body></html>"),
            "no-values" => new LoopbackServer(200, "{\"range\": \"A1:B2\"}"),
            "long-row" => new LoopbackServer(200, Sheet(Header, ["0", "0", "-1", "0", "60"], ["0", "1", "-1", "80", "150", "extra"])),
            "repeated" => new LoopbackServer(200, Sheet(["CityId", "ID", "BuildCost", "BuildingId", "BuildCost", "BaseCapacity"], ["0", "0", "0", "-1", "1", "60"])),
            "not-a-number" => new LoopbackServer(200, Sheet(Header, ["0", "0", "-1", "0", "1,5"])),
            "not-whole" => new LoopbackServer(200, Sheet(Header, ["0", "2.5", "-1", "0", "60"])),
            "missing-column" => new LoopbackServer(200, Sheet(["ID", "BuildingId", "BuildCost", "BaseCapacity"], ["0", "-1", "0", "60"])),
            "missing-capacity" => new LoopbackServer(200, Sheet(["CityId", "ID", "BuildCost"], ["0", "0", "0"])),
            "header-only" => new LoopbackServer(200, Sheet(Header)),
            _ => throw new ArgumentException(answer),
        };
        var file = TableFile("1 HousesData");
        var before = File.ReadAllBytes(file);
        // The write time is kept beside the bytes, so rewriting the file with the same content
        // would be noticed too.
        var written = File.GetLastWriteTimeUtc(file);

        // The silent server accepts but never answers, so its case always lasts the full timeout,
        // which is why it is short.
        var (code, output, error) = Download("houses", server?.Url() ?? LoopbackServer.RefusingUrl(),
            // Only the silent server is waited out; every other answer comes at once, however busy the machine.
            TimeSpan.FromSeconds(answer == "silent" ? 1 : 20));

        Assert.NotEqual(0, code);
        Assert.Equal("", output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line has to carry both the reason and the word that the table is untouched.
        Assert.Single(lines);
        Assert.Contains(line, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("is left as it was", lines[0].TrimEnd(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Empty(Directory.GetFiles(_data, "*.download"));
    }

    [Fact]
    public void AnUnchangedSheetWritesTheTableAsItShips()
    {
        var file = TableFile("1 HousesData");
        var shipped = File.ReadAllText(file);
        // Integers and doubles share one array and so all become doubles. Whole IDs still print
        // without a decimal point, and the invariant text reads back to the same value.
        var rows = DesignData.Parse<HousesData>("1 HousesData", shipped).housesData
            .Select(h => new[] { h.CityId, h.ID, h.BuildingId, h.BuildCost, h.BaseCapacity }.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray());
        using var server = new LoopbackServer(200, Sheet([Header, .. rows]));
        Assert.Equal(0, Download("houses", server.Url()).Code);
        // Comparing the whole text also covers layout, field order and the empty DownloadUrl, so a
        // download without changes leaves no difference in the file.
        Assert.Equal(shipped, File.ReadAllText(file));
    }
}

/// <summary>The downloader's fallback on a packaged copy, which the download verb never asks for.</summary>
public sealed class PackagedFallbackTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pelora-packaged-").FullName;
    private readonly Engine _engine;
    /// <summary>
    /// Kept in a field so that Run can add the logged lines to its timeout message.
    /// </summary>
    private readonly MemoryLog _log = new();

    public PackagedFallbackTests()
    {
        _engine = new Engine(new Platform
        {
            Clocks = new ManualClocks(),
            Preferences = new MemoryPreferences(),
            Log = _log,
            Resources = new FolderResources(_root),
        });
    }

    public void Dispose()
    {
        // The engine goes first, since its resources point into the folder deleted next.
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Starts a download and waits for its callback. The result arrives only while frames run, so
    /// the loop turns the engine itself and sleeps a little to let the network work. Caching is
    /// off, so no run leaves a copy for a later one.
    /// </summary>
    private Downloader.DownloadResult<List<HouseData>> Run(bool useCachedOnFail, CacheUsingBehaviour behaviour, IDataSource source)
    {
        Downloader.DownloadResult<List<HouseData>>? result = null;
        new Downloader { UseCachedOnFail = useCachedOnFail }.Download(source, new SheetDeserializer<HouseData>(), r => result = r, CachingBehaviour.Never, behaviour);
        // Wall-clock patience: the first request of a process also pays for starting the network stack.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (result is null && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            _engine.Frame(1.0 / 60);
            Thread.Sleep(1);
        }
        return result ?? throw new TimeoutException("the download never ended: " + string.Join(" | ", _log.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void AFailedFetchFallsBackOnThePackagedCopyOnlyWhenAskedTo()
    {
        var url = LoopbackServer.RefusingUrl();
        // The packaged copy is found under a name made from the url. It must hold no slash or
        // colon to be one plain file name.
        var name = PackagedFileDataSource.ParseUrlToFileName(url);
        Assert.DoesNotContain('/', name);
        Assert.DoesNotContain(':', name);
        Directory.CreateDirectory(Path.Combine(_root, PackagedFileDataSource.Folder));
        File.WriteAllText(Path.Combine(_root, PackagedFileDataSource.Folder, name),
            "{\"values\": [[\"CityId\", \"ID\", \"BuildingId\", \"BuildCost\", \"BaseCapacity\"], [\"0\", \"0\", \"-1\", \"0\", \"60\"]]}");

        // The address refuses, so a capacity of 60 can only have come from the packaged copy.
        var fallback = Run(true, CacheUsingBehaviour.Default, new OnlineDataSource(url, new NetHttp()));
        Assert.True(fallback.Success);
        Assert.Equal(60, Assert.Single(fallback.Data!).BaseCapacity);

        // Never outweighs UseCachedOnFail, and the error is still the one from the network.
        var never = Run(true, CacheUsingBehaviour.Never, new OnlineDataSource(url, new NetHttp()));
        Assert.False(never.Success);
        Assert.Contains("Connection refused", never.Error, StringComparison.Ordinal);

        // The reverse case: without UseCachedOnFail even ForceGettingCache does not bring the copy
        // in, though the file is there.
        var notAsked = Run(false, CacheUsingBehaviour.ForceGettingCache, new OnlineDataSource(url, new NetHttp()));
        Assert.False(notAsked.Success);
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("..")]
    [InlineData("sub/inner.json")]
    [InlineData("")]
    public void APackagedNameNeverLeadsOutOfItsFolder(string path)
    {
        // This file and sub/inner.json really exist, so the expected "does not exist" must come
        // from refusing the path and not from an empty disk.
        File.WriteAllText(Path.Combine(_root, "outside.json"), "{\"values\": [[\"CityId\", \"ID\", \"BuildingId\", \"BuildCost\", \"BaseCapacity\"]]}");
        Directory.CreateDirectory(Path.Combine(_root, PackagedFileDataSource.Folder, "sub"));
        File.WriteAllText(Path.Combine(_root, PackagedFileDataSource.Folder, "sub", "inner.json"), "{\"values\": []}");

        var result = Run(false, CacheUsingBehaviour.Never, new PackagedFileDataSource(path));

        Assert.False(result.Success);
        Assert.StartsWith("Data file does not exist", result.Error, StringComparison.Ordinal);
    }
}
