/*
 * Sends a desktop notification over D-Bus and reports whether a service answered. Show guards the
 * platform and a missing library, and Notify builds the message, sends it and waits for the reply.
 * A missing library or session bus sets a flag that makes later calls return false at once, while
 * a failed reply leaves it unset, so the next call tries again.
 */
using System.Runtime.InteropServices;

namespace Pelora.Desktop.Services;

/// <summary>
/// The desktop's own notifier: on Linux the session bus's notification service, reached through the system's
/// D-Bus library. Elsewhere, or where no service answers, the caller flashes the window instead.
/// </summary>
internal static unsafe partial class DesktopNotifier
{
    private const string Lib = "libdbus-1.so.3";
    /// <summary>
    /// D-Bus names its types by ASCII characters, so the char literals serve as the integer codes
    /// the library expects.
    /// </summary>
    private const int Session = 0, TypeString = 's', TypeUint = 'u', TypeInt = 'i', TypeArray = 'a';
    private static bool _unavailable;

    /// <summary>False where the desktop offers no notifier.</summary>
    public static bool Show(string title, string body)
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            return Notify(title, body);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    private static bool Notify(string title, string body)
    {
        // The library's structs are only handed back to it, never read here, so byte buffers
        // larger than they are will do. The error must be initialised before its first use.
        var error = stackalloc byte[64];
        dbus_error_init(error);
        var bus = dbus_bus_get(Session, error);
        if (bus == null)
        {
            dbus_error_free(error);
            _unavailable = true;
            return false;
        }
        // The service reads its arguments by position, so the appends below must keep the order of
        // the signature susssasa{sv}i.
        var call = dbus_message_new_method_call("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "Notify");
        if (call == null) return false;
        try
        {
            var args = stackalloc byte[128];
            var inner = stackalloc byte[128];
            dbus_message_iter_init_append(call, args);
            AppendString(args, "Pelora");
            // Zero asks for a new notification instead of replacing an earlier one.
            uint replaces = 0;
            dbus_message_iter_append_basic(args, TypeUint, &replaces);
            AppendString(args, "");
            AppendString(args, title);
            AppendString(args, body);
            // Actions and hints are required even when there are none, so each array is opened
            // with its element type and closed empty. The first must be closed before its iterator
            // is reused.
            dbus_message_iter_open_container(args, TypeArray, "s", inner);
            dbus_message_iter_close_container(args, inner);
            dbus_message_iter_open_container(args, TypeArray, "{sv}", inner);
            dbus_message_iter_close_container(args, inner);
            // Minus one leaves the display time to the service.
            int expire = -1;
            dbus_message_iter_append_basic(args, TypeInt, &expire);

            // A reply says a notifier is there; no reply within a moment means there is none.
            var reply = dbus_connection_send_with_reply_and_block(bus, call, 1000, error);
            // Null stands for an error reply as well as for a timeout; the calling thread may have
            // waited the full second.
            if (reply == null)
            {
                dbus_error_free(error);
                return false;
            }
            dbus_message_unref(reply);
            return true;
        }
        finally
        {
            // Sending does not take over this reference, so it is released on success and failure
            // alike.
            dbus_message_unref(call);
        }
    }

    private static void AppendString(byte* iter, string value)
    {
        // For a string the library wants the address of the pointer, not the pointer itself. It
        // copies the bytes into the message, so the memory can be freed straight after.
        var text = Marshal.StringToCoTaskMemUTF8(value);
        try { dbus_message_iter_append_basic(iter, TypeString, &text); }
        finally { Marshal.FreeCoTaskMem(text); }
    }

    /// <summary>
    /// These are bound at their first call, so a missing library or function surfaces as an
    /// exception inside Show's try.
    /// </summary>
    [LibraryImport(Lib)] private static partial void dbus_error_init(byte* error);
    [LibraryImport(Lib)] private static partial void dbus_error_free(byte* error);
    [LibraryImport(Lib)] private static partial void* dbus_bus_get(int type, byte* error);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial void* dbus_message_new_method_call(string destination, string path, string iface, string method);
    [LibraryImport(Lib)] private static partial void dbus_message_iter_init_append(void* message, byte* iter);
    [LibraryImport(Lib)] private static partial int dbus_message_iter_append_basic(byte* iter, int type, void* value);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int dbus_message_iter_open_container(byte* iter, int type, string signature, byte* sub);
    [LibraryImport(Lib)] private static partial int dbus_message_iter_close_container(byte* iter, byte* sub);
    [LibraryImport(Lib)] private static partial void* dbus_connection_send_with_reply_and_block(void* connection, void* message, int timeoutMs, byte* error);
    [LibraryImport(Lib)] private static partial void dbus_message_unref(void* message);
}
