using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Keeps the native libraries' own messages off the console on every desktop: the window library's log comes
/// through its callback into ours (its information into the log file only), and on Linux the sound system's
/// error lines, which it would print to the process's error stream while the audio device opens (dozens on a
/// machine without a sound card), come through that library's own error handler into the log file.
/// </summary>
internal static unsafe class NativeChatter
{
    public const string Prefix = "raylib: ";
    public const string SoundPrefix = "audio: ALSA lib ";

    // Kept loaded for the life of the process, so the handler set on it holds whenever the window library opens it.
    private static IntPtr _soundLibrary;

    /// <summary>Routes the window library's log, and the sound system's errors where there is one, into ours. Call
    /// before the window and the audio device open.</summary>
    public static void RouteLibraryLog()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
        if (OperatingSystem.IsLinux()) RouteSoundErrors();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message;
            try { message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { message = new string(text); }
            Log.Write(Level((TraceLogLevel)level, message), Prefix + message);
        }
        catch
        {
            // Nothing may escape into native code; a lost library line is not worth a crash.
        }
    }

    /// <summary>The library's warnings are ours too, except those about the sound device: the host says that
    /// itself in one line, and the library's details belong in the log file.</summary>
    internal static LogLevel Level(TraceLogLevel level, string message) => level switch
    {
        >= TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning when !message.StartsWith("AUDIO:", StringComparison.Ordinal) => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    private static void RouteSoundErrors()
    {
        // Only where the arguments of a call with a variable list arrive as those of a fixed one (below).
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return; // no sound system: nothing to hear
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var set))
        {
            NativeLibrary.Free(library);
            return;
        }
        _soundLibrary = library;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, nint, nint, void>)&OnSoundError);
    }

    /// <summary>
    /// The sound system's error handler is called with a printf format and a variable list of arguments. On the
    /// 64-bit Linux calling conventions those arrive where a fixed list of whole-number arguments would: the first
    /// ones in registers, the rest on the caller's stack. Reading eight of them is always safe (the stack is
    /// there); only those the format names are used, as the library's own handler would use them.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundError(sbyte* file, int line, sbyte* function, int err, sbyte* format,
        nint a0, nint a1, nint a2, nint a3, nint a4, nint a5, nint a6, nint a7)
    {
        try
        {
            Span<nint> args = [a0, a1, a2, a3, a4, a5, a6, a7];
            var text = new StringBuilder();
            text.Append(Utf8(file)).Append(':').Append(line).Append(":(").Append(Utf8(function)).Append(") ");
            text.Append(Format(format == null ? "" : Utf8(format), args, p => Utf8((sbyte*)p)));
            if (err != 0) text.Append(": ").Append(ErrorText(err));
            Log.Info(SoundPrefix + text);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    private static string ErrorText(int err)
    {
        if (_soundLibrary != IntPtr.Zero && NativeLibrary.TryGetExport(_soundLibrary, "snd_strerror", out var strerror))
            return Utf8(((delegate* unmanaged[Cdecl]<int, sbyte*>)strerror)(err));
        return $"error {err}";
    }

    private static string Utf8(sbyte* text) => text == null ? "(null)" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";

    /// <summary>
    /// A printf format filled in from whole-number arguments, in order: d i u x X o c s p and %%, with their flags,
    /// width, precision and length letters (h hh l ll z j t). A conversion past the arguments given, or a
    /// floating-point one (whose value travels elsewhere), is shown as it was written.
    /// </summary>
    internal static string Format(string format, ReadOnlySpan<nint> args, Func<nint, string> readString)
    {
        var s = new StringBuilder(format.Length + 16);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%')
            {
                s.Append(c);
                continue;
            }
            int start = i++;
            bool left = false, zero = false, plus = false, space = false, alternate = false;
            for (; i < format.Length && "-0+ #".Contains(format[i]); i++)
            {
                left |= format[i] == '-';
                zero |= format[i] == '0';
                plus |= format[i] == '+';
                space |= format[i] == ' ';
                alternate |= format[i] == '#';
            }
            int width = 0;
            if (i < format.Length && format[i] == '*') { width = next < args.Length ? (int)args[next++] : 0; i++; }
            else for (; i < format.Length && char.IsAsciiDigit(format[i]); i++) width = width * 10 + (format[i] - '0');
            int precision = -1;
            if (i < format.Length && format[i] == '.')
            {
                precision = 0;
                i++;
                if (i < format.Length && format[i] == '*') { precision = next < args.Length ? (int)args[next++] : 0; i++; }
                else for (; i < format.Length && char.IsAsciiDigit(format[i]); i++) precision = precision * 10 + (format[i] - '0');
            }
            int size = 4; // bytes of a whole number: int unless a length letter says otherwise
            for (; i < format.Length && "hlzjtL".Contains(format[i]); i++)
                size = format[i] switch { 'h' => size == 2 ? 1 : 2, 'l' or 'z' or 'j' or 't' => 8, _ => size };
            if (i >= format.Length)
            {
                s.Append(format, start, format.Length - start);
                break;
            }
            char conversion = format[i];
            if (conversion == '%')
            {
                s.Append('%');
                continue;
            }
            if (!"diuxXocsp".Contains(conversion) || next >= args.Length)
            {
                s.Append(format, start, i - start + 1);
                continue;
            }
            long value = args[next++];
            string body = conversion switch
            {
                'd' or 'i' => Signed(value, size),
                'u' => Unsigned(value, size).ToString(System.Globalization.CultureInfo.InvariantCulture),
                'x' => Unsigned(value, size).ToString("x", System.Globalization.CultureInfo.InvariantCulture),
                'X' => Unsigned(value, size).ToString("X", System.Globalization.CultureInfo.InvariantCulture),
                'o' => Convert.ToString((long)Unsigned(value, size), 8),
                'c' => ((char)(byte)value).ToString(),
                'p' => "0x" + ((ulong)value).ToString("x", System.Globalization.CultureInfo.InvariantCulture),
                _ => value == 0 ? "(null)" : readString((nint)value),
            };
            if (alternate && value != 0 && conversion is 'x' or 'X' or 'o') body = (conversion == 'o' ? "0" : conversion == 'x' ? "0x" : "0X") + body;
            if (conversion == 's' && precision >= 0 && body.Length > precision) body = body[..precision];
            if (conversion is 'd' or 'i' && !body.StartsWith('-') && (plus || space)) body = (plus ? "+" : " ") + body;
            if (conversion is not ('s' or 'c' or 'p') && precision > body.TrimStart('-', '+', ' ').Length)
            {
                int sign = body.Length - body.TrimStart('-', '+', ' ').Length;
                body = body[..sign] + new string('0', precision - (body.Length - sign)) + body[sign..];
            }
            if (body.Length < width)
            {
                if (left) body = body.PadRight(width);
                else if (zero && precision < 0 && conversion is not ('s' or 'c'))
                {
                    int sign = body.Length - body.TrimStart('-', '+', ' ').Length;
                    body = body[..sign] + new string('0', width - body.Length) + body[sign..];
                }
                else body = body.PadLeft(width);
            }
            s.Append(body);
        }
        return s.ToString();
    }

    private static string Signed(long value, int size) => (size switch
    {
        1 => (sbyte)value,
        2 => (short)value,
        4 => (int)value,
        _ => value,
    }).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static ulong Unsigned(long value, int size) => size switch
    {
        1 => (byte)value,
        2 => (ushort)value,
        4 => (uint)value,
        _ => (ulong)value,
    };
}
