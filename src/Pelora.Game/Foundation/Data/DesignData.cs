/*
 * Reads JSON design tables into typed objects and refuses any that do not fit. Load answers from
 * the cache or hands the file's text to Parse, which checks the syntax, walks the fields of the
 * type beside the JSON, and only then deserializes. The walk goes back and forth between
 * CheckObject and CheckValue and carries a path such as upgradesData[3].BaseCost for the error
 * text. Missing text, bad JSON and bad fields all end in a DesignDataException that names the
 * file.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Pelora.Foundation;

/// <summary>A design table that is missing or does not hold what the game needs.</summary>
public sealed class DesignDataException(string message) : Exception(message);

/// <summary>
/// The design tables in <c>data/</c>, loaded by their names. Every field a row declares must be present
/// and of its type, so a broken table stops the start with the file and the field named.
/// </summary>
public static class DesignData
{
    /// <summary>
    /// Keyed by name alone, so asking for a loaded name with another type fails at the cast in
    /// Load.
    /// </summary>
    private static readonly Dictionary<string, object> Cache = [];

    /// <summary>
    /// Rows are made of public fields, which the serializer ignores without IncludeFields. Disallow
    /// makes a field the type does not know an error, which catches misspelt optional ones too.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
    };

    public static string PathOf(string name) => $"data/{name}.json";

    /// <summary>The table of that name, read once and kept; the game treats it as read-only.</summary>
    public static T Load<T>(string name) where T : class
    {
        if (Cache.TryGetValue(name, out var cached)) return (T)cached;
        var table = Parse<T>(name, Engine.Current.Platform.Resources.ReadText(PathOf(name)));
        // Reached only when Parse succeeds, so a broken table is read again at the next call.
        Cache[name] = table;
        return table;
    }

    /// <summary>Forgets the loaded tables, so that tools that rewrite them start afresh.</summary>
    public static void Clear() => Cache.Clear();

    public static T Parse<T>(string name, string? text) where T : class
    {
        var file = PathOf(name);
        if (text is null) throw new DesignDataException($"The design table {file} is missing.");
        using var doc = Parse(file, text);
        // Has to come before deserializing, because the serializer would leave an absent number at
        // 0 without complaint.
        CheckObject(typeof(T), doc.RootElement, file, "");
        try
        {
            return doc.RootElement.Deserialize<T>(Options) ?? throw new DesignDataException($"{file} is empty.");
        }
        catch (JsonException e)
        {
            // Catches what the walk lets through, such as an unknown field or a whole number too
            // large for an int.
            throw new DesignDataException($"{file}: {e.Path}: {e.Message}");
        }
    }

    private static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so 1 is added to match an editor.
            throw new DesignDataException($"{file} is not readable JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    // Names the first field that is missing or of the wrong kind.
    private static void CheckObject(Type type, JsonElement element, string file, string path)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new DesignDataException($"{file}: {Where(path)} should be an object.");
        // Covers public instance fields only; a property on a row type would not be checked here.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // An optional field is skipped only when absent; if present, it must still have the
            // right type.
            if (field.GetCustomAttribute<OptionalAttribute>() is not null && !element.TryGetProperty(field.Name, out _)) continue;
            var fieldPath = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (!element.TryGetProperty(field.Name, out var value)) throw new DesignDataException($"{file}: the field {fieldPath} is missing.");
            CheckValue(field.FieldType, value, file, fieldPath);
        }
    }

    private static void CheckValue(Type type, JsonElement value, string file, string path)
    {
        // A nullable type is checked as its inner type, so a JSON null is still refused.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) throw Bad(file, path, "text");
        }
        else if (underlying == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(file, path, "true or false");
        }
        else if (underlying == typeof(int) || underlying == typeof(long))
        {
            // Tests the 64-bit range for int as well, so 3000000000 passes here and fails in the
            // serializer. 2.5 is refused here.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out _)) throw Bad(file, path, "a whole number");
        }
        else if (underlying == typeof(double) || underlying == typeof(float))
        {
            if (value.ValueKind != JsonValueKind.Number) throw Bad(file, path, "a number");
            var d = value.GetDouble();
            // JSON can write a number beyond the range of a double, such as 1e999, which reads as
            // infinity.
            if (double.IsNaN(d) || double.IsInfinity(d)) throw Bad(file, path, "a finite number");
        }
        else if (underlying.IsEnum)
        {
            // Takes numbers, not names, and only defined ones: 32 is no ReferenceValue and is
            // refused.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n) || !Enum.IsDefined(underlying, n))
                throw Bad(file, path, $"one of the numbers of {underlying.Name}");
        }
        else if (typeof(IList).IsAssignableFrom(underlying) && underlying.IsGenericType)
        {
            if (value.ValueKind != JsonValueKind.Array) throw Bad(file, path, "a list");
            var element = underlying.GetGenericArguments()[0];
            int i = 0;
            foreach (var item in value.EnumerateArray()) CheckValue(element, item, file, $"{path}[{i++}]");
        }
        else if (underlying.IsClass)
        {
            // Strings and lists are classes too, so their branches must come first. A type that
            // matches no branch is left to the serializer.
            CheckObject(underlying, value, file, path);
        }
    }

    private static DesignDataException Bad(string file, string path, string expected) => new($"{file}: the field {path} should be {expected}.");

    private static string Where(string path) => path.Length == 0 ? "the table" : path;
}

/// <summary>A field a table may leave out.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalAttribute : Attribute;
