namespace Pelora.Desktop.Services;

/// <summary>The desktop's own notifier.</summary>
internal static class DesktopNotifier
{
    /// <summary>False where the desktop offers no notifier; the window flashes instead.</summary>
    public static bool Show(string title, string body) => false;
}
