using System.Reflection;
using Pelora.Host.Platform;
using SkiaSharp;

namespace Pelora.Desktop.Interface;

/// <summary>The game's typeface, Inter, read out of the font package's resource bundle.</summary>
public sealed class Fonts : IDisposable
{
    private Fonts(SKTypeface bold, SKTypeface semiBold)
    {
        Bold = bold;
        SemiBold = semiBold;
    }

    public SKTypeface Bold { get; }
    public SKTypeface SemiBold { get; }

    public SKTypeface For(bool bold) => bold ? Bold : SemiBold;

    private static Fonts? _shared;
    private static readonly Lock Gate = new();

    /// <summary>One set for the process: typefaces are immutable and safe to share.</summary>
    public static Fonts Shared
    {
        get
        {
            lock (Gate) return _shared ??= Load();
        }
    }

    public static Fonts Load()
    {
        // Its types need the UI framework, its resources do not: they are all we touch.
        var files = ReadBundle(FontAssembly());
        SKTypeface Face(string name) =>
            files.TryGetValue(name, out var bytes)
                ? SKTypeface.FromData(SKData.CreateCopy(bytes), 0) ?? throw new InvalidDataException($"{name} does not load")
                : throw new InvalidDataException($"{name} is missing from the font bundle");
        return new Fonts(Face("/Assets/Inter-Bold.ttf"), Face("/Assets/Inter-SemiBold.ttf"));
    }

    private static Assembly FontAssembly()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Avalonia.Fonts.Inter.dll");
        if (!File.Exists(beside)) throw new InvalidDataException($"the typeface is missing: {beside}");
        return Assembly.LoadFrom(beside);
    }

    // The bundle: int32 index length, int32 version, int32 count, then (string path, int32 offset, int32 size)
    // entries; offsets count from the end of the index.
    internal static Dictionary<string, byte[]> ReadBundle(Assembly assembly)
    {
        using var stream = assembly.GetManifestResourceStream("!AvaloniaResources")
            ?? throw new InvalidDataException("the font bundle is missing");
        using var reader = new BinaryReader(stream);
        int indexLength = reader.ReadInt32();
        long dataStart = 4 + indexLength;
        reader.ReadInt32();
        int count = reader.ReadInt32();
        var entries = new List<(string Path, int Offset, int Size)>(count);
        for (int i = 0; i < count; i++) entries.Add((reader.ReadString(), reader.ReadInt32(), reader.ReadInt32()));
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, offset, size) in entries)
        {
            if (!path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) continue;
            stream.Position = dataStart + offset;
            files[path] = reader.ReadBytes(size);
        }
        return files;
    }

    public void Dispose()
    {
        if (this == _shared) return;
        Bold.Dispose();
        SemiBold.Dispose();
    }
}

/// <summary>Text widths from the typeface the interface draws with, so layout and drawing agree.</summary>
public sealed class SkiaTextMeasurer : ITextMeasurer
{
    private readonly SKFont _bold;
    private readonly SKFont _semiBold;
    private readonly float _ascent;
    private readonly float _descent;
    private const float Reference = 100;

    public SkiaTextMeasurer(Fonts fonts)
    {
        _bold = new SKFont(fonts.Bold, Reference) { Subpixel = true };
        _semiBold = new SKFont(fonts.SemiBold, Reference) { Subpixel = true };
        _semiBold.GetFontMetrics(out var m);
        _ascent = -m.Ascent / Reference;
        _descent = m.Descent / Reference;
    }

    // Glyph advances scale linearly with size, so one font at a reference size serves every size.
    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty) return 0;
        var font = bold ? _bold : _semiBold;
        lock (font) return font.MeasureText(text) * size / Reference;
    }

    public float Ascent(float size) => _ascent * size;
    public float Descent(float size) => _descent * size;
}
