/*
 * Keeps the screen awake by calling the session's screen saver service through libdbus, as one of
 * the backends ScreenSaverInhibitor can pick. TryOpen hands out an instance only once it has a
 * connection and the service has an owner on the bus; otherwise it adds a reason to the caller's
 * list. Inhibit stores the cookie from the service's reply, and Release sends that cookie back, so
 * Release belongs after an Inhibit that succeeded. Both block on the reply through Call, whose
 * exception on failure is left to ScreenSaverInhibitor to catch and log. Dispose closes the
 * connection, after which the other calls do nothing.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Tarnwick.Desktop.Platform;

/// <summary>
/// org.freedesktop.ScreenSaver Inhibit / UnInhibit on a private session-bus connection of
/// libdbus. The desktop drops the inhibition when the connection closes, so it cannot outlive
/// the game.
/// </summary>
internal sealed unsafe partial class DBusScreenSaver : IInhibitBackend
{
    private const string Service = "org.freedesktop.ScreenSaver";
    private const string ObjectPath = "/org/freedesktop/ScreenSaver";
    private const int SessionBus = 0;
    /// <summary>
    /// D-Bus type codes are the ASCII characters of its signatures, so 's' goes to libdbus as 115
    /// and 'u' as 117.
    /// </summary>
    private const int TypeString = 's';
    private const int TypeUInt32 = 'u';
    /// <summary>
    /// Inhibit and Release hold up their calling thread for as long as this when the service does
    /// not answer.
    /// </summary>
    private const int CallTimeoutMs = 2000;

    // Room for libdbus's DBusError and DBusMessageIter, whose fields callers never touch (32 and 72 bytes on 64-bit).
    private const int ErrorSize = 64;
    private const int IterSize = 256;

    /// <summary>
    /// Owned by this instance; 0 once disposed, which Inhibit, Release and Dispose each test first.
    /// </summary>
    private nint connection;
    /// <summary>
    /// The service's number for the inhibition, which UnInhibit needs to know which one to end.
    /// </summary>
    private uint cookie;

    private DBusScreenSaver(nint connection) => this.connection = connection;

    public string Name => "the desktop's screen saver service (D-Bus)";

    /// <summary>Connects to the session bus and checks the service is there; null with a reason otherwise.</summary>
    public static DBusScreenSaver? TryOpen(string? address, List<string> reasons)
    {
        // The address is only tested for presence: libdbus looks up the session bus itself.
        if (string.IsNullOrEmpty(address))
        {
            reasons.Add("no D-Bus session (DBUS_SESSION_BUS_ADDRESS is not set)");
            return null;
        }
        byte* error = stackalloc byte[ErrorSize];
        try
        {
            dbus_error_init(error);
            nint c = dbus_bus_get_private(SessionBus, error);
            if (c == 0)
            {
                reasons.Add($"the D-Bus session could not be reached ({TakeError(error)})");
                return null;
            }
            // libdbus would otherwise end the whole process if the bus goes away.
            dbus_connection_set_exit_on_disconnect(c, 0);
            if (dbus_bus_name_has_owner(c, Service, error) == 0)
            {
                // Called to free the error, its text unused: 0 comes back both when nobody owns
                // the name and when the question itself failed.
                TakeError(error);
                reasons.Add($"no {Service} service on the session bus");
                // A private connection has to be closed by its owner before the last reference is
                // dropped.
                dbus_connection_close(c);
                dbus_connection_unref(c);
                return null;
            }
            return new DBusScreenSaver(c);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reasons.Add($"the D-Bus library is missing ({ex.Message})");
            return null;
        }
    }

    public bool Inhibit()
    {
        if (connection == 0) return false;
        byte* iter = stackalloc byte[IterSize];
        nint message = dbus_message_new_method_call(Service, ObjectPath, Service, "Inhibit");
        if (message == 0) return false;
        dbus_message_iter_init_append(message, iter);
        AppendString(iter, "Tarnwick");
        AppendString(iter, "The game keeps the screen awake (its wake-up setting)");
        // Call frees the message on success and on failure alike, so it must not be touched after
        // this. The iterator is then free to be reused for reading the reply.
        nint reply = Call(message);
        // The type is checked before reading because libdbus writes as many bytes as the type
        // takes: a string would put an 8-byte pointer into the 4-byte value.
        if (dbus_message_iter_init(reply, iter) != 0 && dbus_message_iter_get_arg_type(iter) == TypeUInt32)
        {
            uint value;
            dbus_message_iter_get_basic(iter, &value);
            cookie = value;
        }
        dbus_message_unref(reply);
        return true;
    }

    public void Release()
    {
        if (connection == 0) return;
        byte* iter = stackalloc byte[IterSize];
        nint message = dbus_message_new_method_call(Service, ObjectPath, Service, "UnInhibit");
        if (message == 0) return;
        dbus_message_iter_init_append(message, iter);
        uint value = cookie;
        dbus_message_iter_append_basic(iter, TypeUInt32, &value);
        // Waiting for the reply lets a refusal surface as an exception; its content is not read.
        dbus_message_unref(Call(message));
    }

    public void Dispose()
    {
        if (connection == 0) return;
        dbus_connection_close(connection);
        dbus_connection_unref(connection);
        connection = 0;
    }

    /// <summary>Sends the call, frees it and returns the reply; a failed call throws with libdbus's message.</summary>
    private nint Call(nint message)
    {
        byte* error = stackalloc byte[ErrorSize];
        dbus_error_init(error);
        nint reply = dbus_connection_send_with_reply_and_block(connection, message, CallTimeoutMs, error);
        dbus_message_unref(message);
        if (reply == 0) throw new InvalidOperationException(TakeError(error));
        return reply;
    }

    private static void AppendString(byte* iter, string text)
    {
        // libdbus reads up to a zero byte, which GetBytes does not add by itself. It copies the
        // text into the message, so the array need only stay pinned during the append.
        byte[] utf8 = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = utf8)
        {
            // A string argument is passed as a pointer to the char pointer.
            byte* s = p;
            dbus_message_iter_append_basic(iter, TypeString, &s);
        }
    }

    /// <summary>The error's message, and frees it.</summary>
    private static string TakeError(byte* error)
    {
        if (dbus_error_is_set(error) == 0) return "no reason given";
        // DBusError starts with two pointers, name then message, so the message is at offset 8 on
        // 64-bit. It is copied to a managed string before the free below releases it.
        string text = Marshal.PtrToStringUTF8(*(nint*)(error + sizeof(nint))) ?? "no reason given";
        dbus_error_free(error);
        return text;
    }

    private const string Lib = "libdbus-1.so.3";

    /// <summary>
    /// libdbus's dbus_bool_t is a 32-bit integer, so its truth values are declared uint here and
    /// compared with 0.
    /// </summary>
    [LibraryImport(Lib)] private static partial void dbus_error_init(byte* error);
    [LibraryImport(Lib)] private static partial void dbus_error_free(byte* error);
    [LibraryImport(Lib)] private static partial uint dbus_error_is_set(byte* error);
    [LibraryImport(Lib)] private static partial nint dbus_bus_get_private(int type, byte* error);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial uint dbus_bus_name_has_owner(nint connection, string name, byte* error);
    [LibraryImport(Lib)] private static partial void dbus_connection_set_exit_on_disconnect(nint connection, uint exit);
    [LibraryImport(Lib)] private static partial void dbus_connection_close(nint connection);
    [LibraryImport(Lib)] private static partial void dbus_connection_unref(nint connection);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nint dbus_message_new_method_call(string destination, string path, string iface, string method);
    [LibraryImport(Lib)] private static partial void dbus_message_unref(nint message);
    [LibraryImport(Lib)] private static partial void dbus_message_iter_init_append(nint message, byte* iter);
    [LibraryImport(Lib)] private static partial uint dbus_message_iter_append_basic(byte* iter, int type, void* value);
    [LibraryImport(Lib)] private static partial uint dbus_message_iter_init(nint message, byte* iter);
    [LibraryImport(Lib)] private static partial int dbus_message_iter_get_arg_type(byte* iter);
    [LibraryImport(Lib)] private static partial void dbus_message_iter_get_basic(byte* iter, void* value);
    [LibraryImport(Lib)] private static partial nint dbus_connection_send_with_reply_and_block(nint connection, nint message, int timeoutMs, byte* error);
}
