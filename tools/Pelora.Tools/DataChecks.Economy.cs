/*
 * Adapts the economy checks to DataCheck.
 */
using Pelora.DevTools;

namespace Pelora.Tools;

public static partial class DataChecks
{
    /// <summary>
    /// All's reflection finds only public static DataCheck[] fields.
    /// </summary>
    public static readonly DataCheck[] Economy = [.. EconomyChecks.All.Select(c => new DataCheck(c.Name, c.Run))];
}
