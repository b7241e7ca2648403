using System.CommandLine;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pelora.DevTools.Downloader;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host;
using Pelora.Host.Platform;

namespace Pelora.Tools;

/// <summary>Refreshes one building table from the designers' online sheet: the whole table or nothing.</summary>
public static class DownloadVerb
{
    public static readonly string[] Kinds = ["houses", "businesses", "vehicles"];

    public static Command Command()
    {
        var kind = new Argument<string>("TABLE") { Description = "houses, businesses or vehicles" };
        kind.AcceptOnlyFromAmong(Kinds);
        var url = new Option<string>("--url") { Description = "The sheet's values-range address; without it, the table's own DownloadUrl", HelpName = "URL" };
        var data = new Option<DirectoryInfo>("--data") { Description = "The folder of the design tables", HelpName = "DIR", DefaultValueFactory = _ => new DirectoryInfo("data") };
        var command = new Command("download", "Replace a building table with the rows of its online sheet") { kind, url, data };
        command.SetAction(parse => Run(parse.GetValue(kind)!, parse.GetValue(url), parse.GetValue(data)!.FullName, Console.Out, Console.Error));
        return command;
    }

    /// <summary>Prints one line, on <paramref name="output"/> when the table was written and on <paramref name="error"/> when not.</summary>
    public static int Run(string kind, string? url, string dataDir, TextWriter output, TextWriter error, IHttp? http = null, TimeSpan? timeout = null)
    {
        var request = new Request(url, dataDir, http ?? new NetHttp(), timeout ?? TimeSpan.FromSeconds(30));
        var (ok, line) = kind switch
        {
            "houses" => Refresh<HousesData, HouseData>("1 HousesData", request),
            "businesses" => Refresh<BusinessesData, BusinessData>("2 BusinessesData", request),
            "vehicles" => Refresh<VehiclesData, VehicleData>("3 VehiclesData", request),
            _ => (false, $"download: no table called {kind}; give one of {string.Join(", ", Kinds)}"),
        };
        (ok ? output : error).WriteLine(line);
        return ok ? 0 : 1;
    }

    private sealed record Request(string? Url, string DataDir, IHttp Http, TimeSpan Timeout);

    private static (bool Ok, string Line) Refresh<TTable, TRow>(string name, Request request)
        where TTable : DownloadableDataAsset<TRow> where TRow : new()
    {
        var file = Path.Combine(request.DataDir, name + ".json");
        if (!File.Exists(file)) return (false, $"download: there is no table at {file}; give the folder of the design tables with --data");
        TTable table;
        try
        {
            table = DesignData.Parse<TTable>(name, File.ReadAllText(file));
        }
        catch (DesignDataException e)
        {
            return (false, $"download: the table at {file} cannot be read, so it is left as it is: {e.Message}");
        }
        var url = request.Url ?? table.DownloadUrl;
        if (string.IsNullOrWhiteSpace(url)) return (false, $"download: {file} has no DownloadUrl; give the sheet's address with --url");

        var (rows, failure) = Fetch(table, url, request);
        if (rows is null) return (false, $"download: {failure}; {file} is left as it was");
        if (rows.Count == 0) return (false, $"download: the sheet has a header but no rows; {file} is left as it was");

        table.Records = rows;
        var text = Write(table);
        try
        {
            // The written text must load as the game loads it before it takes the table's place.
            DesignData.Parse<TTable>(name, text);
        }
        catch (DesignDataException e)
        {
            return (false, $"download: the sheet's rows do not make a table the game can load ({e.Message}); {file} is left as it was");
        }
        var temporary = file + ".download";
        File.WriteAllText(temporary, text);
        File.Move(temporary, file, overwrite: true);
        return (true, string.Format(CultureInfo.InvariantCulture, "Wrote {0} rows to {1} from {2}", rows.Count, file, url));
    }

    // Runs the table's own download on an engine of its own, one frame at a time, until it answers.
    private static (List<TRow>? Rows, string Error) Fetch<TRow>(DownloadableDataAsset<TRow> table, string url, Request request) where TRow : new()
    {
        using var engine = new Engine(new Platform
        {
            Clocks = new Desktop.Files.DesktopClocks(),
            Preferences = new MemoryPreferences(),
            // The verb says what happened in its one line; the downloader's own log stays inside.
            Log = new MemoryLog(),
            Resources = new Desktop.Files.DesktopResources(AppContext.BaseDirectory),
            Http = request.Http,
        });
        List<TRow>? rows = null;
        string? error = null;
        // A --url is for this download only; the table keeps its own address.
        var own = table.DownloadUrl;
        table.DownloadUrl = url;
        table.Download(r => rows = r, e => error = e, request.Http, request.Timeout);
        table.DownloadUrl = own;
        var deadline = DateTime.UtcNow + request.Timeout + TimeSpan.FromSeconds(5);
        while (rows is null && error is null)
        {
            if (DateTime.UtcNow > deadline) return (null, "the download never finished");
            engine.Frame(1.0 / 60);
            Thread.Sleep(2);
        }
        return (rows, error ?? "");
    }

    /// <summary>The table as the data folder holds it: one-space indents, and optional fields only where they say something.</summary>
    public static string Write<TTable>(TTable table)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = true,
            IndentSize = 1,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { LeaveOutDefaults } },
        };
        return JsonSerializer.Serialize(table, table!.GetType(), options) + "\n";
    }

    private static void LeaveOutDefaults(JsonTypeInfo info)
    {
        // The tables are their fields; properties are what the game works out from them.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
        object? fresh = info.Kind == JsonTypeInfoKind.Object && info.Type.GetConstructor(Type.EmptyTypes) is not null ? Activator.CreateInstance(info.Type) : null;
        foreach (var property in info.Properties)
        {
            var member = (FieldInfo)property.AttributeProvider!;
            // Fields of the base classes come first, as the tables list them.
            property.Order = Depth(member.DeclaringType!);
            if (member.GetCustomAttribute<OptionalAttribute>() is null) continue;
            var type = property.PropertyType;
            // The address is always written, empty or not, so that the designers see where it goes.
            if (member.Name == nameof(DownloadableDataAsset.DownloadUrl)) continue;
            object? empty = type.IsValueType ? Activator.CreateInstance(type) : null;
            // A field left out reads back as the record's own default, which need not be empty (a building's -1).
            object? own = fresh is null ? empty : member.GetValue(fresh);
            property.ShouldSerialize = (_, value) => !Equals(value, empty) || !Equals(value, own);
        }
    }

    private static int Depth(Type type)
    {
        int depth = 0;
        for (var t = type; t.BaseType is not null; t = t.BaseType) depth++;
        return depth;
    }
}
