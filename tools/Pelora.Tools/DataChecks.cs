namespace Pelora.Tools;

/// <summary>One check of the shipped data: a name, and the problems it finds (none when all is well).</summary>
public sealed record DataCheck(string Name, Func<IEnumerable<string>> Run);

/// <summary>
/// The checks of `check-data`. Each part of the game adds a static array of its own to this class, in a file
/// of its own; all of them are run, in the order of their declaration.
/// </summary>
public static partial class DataChecks
{
    public static IEnumerable<DataCheck> All =>
        typeof(DataChecks).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(DataCheck[]))
            .OrderBy(f => f.MetadataToken)
            .SelectMany(f => (DataCheck[])f.GetValue(null)!);
}
