using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Pelora.Foundation;

namespace Pelora.DevTools.Downloader;

/// <summary>A spreadsheet's values range as its service sends it: row 0 names the fields, every later row is one record.</summary>
public sealed class SheetValuesRaw
{
    public string range = "";
    public string majorDimension = "";
    public List<List<string>> values = [];

    /// <summary>Reads the document; cells may come as text or, from some exports, as bare numbers and booleans.</summary>
    public static SheetValuesRaw Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new DownloadFormatException($"the answer is not a values-range document: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Array)
                throw new DownloadFormatException("the answer is not a values-range document: it has no list of rows called \"values\"");
            var sheet = new SheetValuesRaw
            {
                range = root.TryGetProperty("range", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "",
                majorDimension = root.TryGetProperty("majorDimension", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "",
            };
            int rowNumber = 0;
            foreach (var row in values.EnumerateArray())
            {
                rowNumber++;
                if (row.ValueKind != JsonValueKind.Array) throw new DownloadFormatException($"row {rowNumber} of the sheet is not a list of cells");
                sheet.values.Add([.. row.EnumerateArray().Select(cell => cell.ValueKind switch
                {
                    JsonValueKind.String => cell.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => cell.GetRawText(),
                    JsonValueKind.Null => "",
                    _ => throw new DownloadFormatException($"row {rowNumber} of the sheet holds a cell that is neither text nor a number"),
                })]);
            }
            return sheet;
        }
    }
}

/// <summary>
/// Reads a values range into records: each cell goes to the field its column names, numbers read the same
/// in every culture. A header without a field the record needs, a repeated column, a row longer than the
/// header or a cell that does not fit its field stops the reading with the row and column named.
/// </summary>
public sealed class SheetDeserializer<T> : IDeserializer<List<T>> where T : new()
{
    private static readonly Dictionary<string, FieldInfo> Fields =
        typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

    public List<T> Deserialize(string textData, byte[]? data)
    {
        var rows = SheetValuesRaw.Parse(textData).values;
        if (rows.Count == 0) throw new DownloadFormatException("the sheet is empty: it has no header row");
        var header = rows[0];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in header)
            if (name.Length > 0 && !seen.Add(name)) throw new DownloadFormatException($"the header names the column {name} twice");
        foreach (var field in Fields.Values)
            if (field.GetCustomAttribute<OptionalAttribute>() is null && !seen.Contains(field.Name))
                throw new DownloadFormatException($"the header has no column {field.Name}");

        var records = new List<T>();
        for (int i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Count == 0) continue;
            if (row.Count > header.Count)
                throw new DownloadFormatException($"row {i + 1} has {row.Count} cells but the header names only {header.Count} columns");
            object record = new T();
            for (int c = 0; c < row.Count; c++)
            {
                // A blank cell keeps the field's default, as a shorter row does.
                if (row[c].Length == 0 || !Fields.TryGetValue(header[c], out var field)) continue;
                field.SetValue(record, Convert(row[c], field.FieldType, i + 1, field.Name));
            }
            records.Add((T)record);
        }
        return records;
    }

    private static object Convert(string cell, Type type, int row, string column)
    {
        var text = cell.Trim();
        if (type == typeof(string)) return cell;
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return l;
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) return d;
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        if (type == typeof(bool) && bool.TryParse(text, out bool b)) return b;
        string expected = type == typeof(int) || type == typeof(long) ? "a whole number"
            : type == typeof(double) || type == typeof(float) ? "a number"
            : type == typeof(bool) ? "TRUE or FALSE"
            : "readable";
        throw new DownloadFormatException($"row {row}, column {column}: '{cell}' is not {expected}");
    }
}
