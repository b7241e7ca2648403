namespace Pelora.Services;

/// <summary>The analytics events the game sends; the platform decides where they go.</summary>
public static class Analytics
{
    /// <summary>Receives each event as its kind and its names.</summary>
    public static Action<string, string[]>? Sink { get; set; }

    public static void Progression(params string[] names) => Send("progression", names);
    public static void Design(string name) => Send("design", [name]);

    private static void Send(string kind, string[] names)
    {
        Engine.Current?.Log.Info($"Analytics {kind}: {string.Join(", ", names)}");
        Sink?.Invoke(kind, names);
    }
}
