using Pelora.Foundation;

namespace Pelora.UI;

/// <summary>The localised terms of a few labels, from the terms table.</summary>
public static class Terms
{
    public sealed class TermsData { public Dictionary<string, string> terms = []; }

    public static string Get(string key) =>
        DesignData.Load<TermsData>("Terms").terms.TryGetValue(key, out var text) ? text : key;
}
