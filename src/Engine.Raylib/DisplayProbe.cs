using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LaneBrawler.Engine.Raylib;

/// <summary>
/// Checks, before the window library is touched, that an X11 display can be reached and gives an OpenGL
/// 3.3 core context. On Linux the bundled windowing library brings the whole process down when either is
/// missing (a stale DISPLAY, a machine without GL drivers), so the desktop host asks here first and turns
/// a failure into a one-line message. The check opens its own connection and asks the driver which core
/// version it offers (Mesa's drivers answer that without a context), else makes and drops a 3.3 context.
/// Other systems always have a display and a driver, and pass.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private const string GL = "libGL.so.1";

    private static bool s_xError;

    public static bool CanOpenWindow(out string message)
    {
        bool can = CanOpenWindow(out message, out var connection);
        connection?.Dispose();
        return can;
    }

    /// <summary>
    /// The check, keeping its connection open (null where there is none) until the caller disposes it: held
    /// while the window opens, the driver the check loaded stays loaded for the window's own connection, and
    /// the display server never sees the window connect just as the check's connection closes (Xvfb has been
    /// seen to refuse a connection then).
    /// </summary>
    public static bool CanOpenWindow(out string message, out IDisposable? connection)
    {
        message = "";
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            message = "Cannot open a window: the X11 client library (libX11.so.6) is not installed.";
            return false;
        }
        if (display == IntPtr.Zero)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            message = string.IsNullOrEmpty(name)
                ? "No display found: the game needs an X11 display (DISPLAY is not set; on Wayland, XWayland provides one)."
                : $"No display found: cannot connect to the X11 display '{name}' (is the display server running?).";
            return false;
        }
        var previous = XSetErrorHandler(&OnXError);
        bool can = false;
        try
        {
            return can = ProbeGl(display, out message);
        }
        catch (DllNotFoundException)
        {
            message = "Cannot open a window: the OpenGL library (libGL.so.1) is not installed (install libgl1 and libgl1-mesa-dri).";
            return false;
        }
        catch (EntryPointNotFoundException e)
        {
            message = $"Cannot open a window: the OpenGL library lacks {e.Message}.";
            return false;
        }
        finally
        {
            XSync(display, 0);
            XSetErrorHandler(previous);
            if (can) connection = new Connection(display);
            else XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Points X's input method at an empty compose table for this process, unless one is chosen already.
    /// The window library opens the input method for typed text, and its default table (thousands of lines
    /// of key sequences for accented letters) took about 30 ms of every start to parse; the game reads keys,
    /// never typed text, so the table is never used. The native environment is what Xlib reads.
    /// </summary>
    public static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            setenv("XCOMPOSEFILE", "/dev/null", 0);
        }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    private static bool ProbeGl(IntPtr display, out string message)
    {
        const string noGl33 = "Cannot open a window: this display offers no OpenGL 3.3 driver (update the graphics driver, or install Mesa's libgl1-mesa-dri for software rendering).";
        message = "";
        int screen = XDefaultScreen(display);
        if (glXQueryVersion(display, out _, out _) == 0)
        {
            message = "Cannot open a window: the display has no OpenGL (GLX) support.";
            return false;
        }
        var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
        if (!extensions.Contains("GLX_ARB_create_context"))
        {
            message = noGl33;
            return false;
        }
        ReadOnlySpan<int> attributes =
        [
            0x8012, 1,          // GLX_X_RENDERABLE
            0x8010, 0x1,        // GLX_DRAWABLE_TYPE: window
            0x8011, 0x1,        // GLX_RENDER_TYPE: RGBA
            5, 1,               // GLX_DOUBLEBUFFER
            8, 8, 9, 8, 10, 8,  // red, green, blue sizes
            12, 16,             // GLX_DEPTH_SIZE
            0,
        ];
        int count;
        IntPtr configs;
        fixed (int* a = attributes) configs = glXChooseFBConfig(display, screen, a, &count);
        if (configs == IntPtr.Zero || count == 0)
        {
            message = noGl33;
            return false;
        }
        try
        {
            if (extensions.Contains("GLX_MESA_query_renderer") && CoreProfileVersion(display, screen) is { } version)
            {
                if (version >= new Version(3, 3)) return true;
                message = noGl33;
                return false;
            }
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)GetProc("glXCreateContextAttribsARB");
            if (create == null)
            {
                message = noGl33;
                return false;
            }
            ReadOnlySpan<int> context =
            [
                0x2091, 3,       // GLX_CONTEXT_MAJOR_VERSION_ARB
                0x2092, 3,       // GLX_CONTEXT_MINOR_VERSION_ARB
                0x9126, 0x1,     // GLX_CONTEXT_PROFILE_MASK_ARB: core
                0,
            ];
            s_xError = false;
            IntPtr ctx;
            fixed (int* c = context) ctx = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, c);
            XSync(display, 0);
            if (ctx == IntPtr.Zero || s_xError)
            {
                if (ctx != IntPtr.Zero) glXDestroyContext(display, ctx);
                message = noGl33;
                return false;
            }
            glXDestroyContext(display, ctx);
            return true;
        }
        finally
        {
            XFree(configs);
        }
    }

    /// <summary>
    /// The highest OpenGL core profile version the screen's renderer offers, asked without making a context
    /// (GLX_MESA_query_renderer: about 10 ms less than a context with a software renderer); null where the
    /// driver does not answer (an indirect context, another vendor's driver), which then makes a context.
    /// A driver without core profiles answers 0.0.
    /// </summary>
    private static Version? CoreProfileVersion(IntPtr display, int screen)
    {
        const int coreProfileVersion = 0x818A; // GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA
        var query = (delegate* unmanaged<IntPtr, int, int, int, uint*, int>)GetProc("glXQueryRendererIntegerMESA");
        if (query == null) return null;
        uint* version = stackalloc uint[2];
        s_xError = false;
        int answered = query(display, screen, 0, coreProfileVersion, version);
        XSync(display, 0);
        return answered == 0 || s_xError ? null : new Version((int)version[0], (int)version[1]);
    }

    private static IntPtr GetProc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return glXGetProcAddressARB(p);
    }

    /// <summary>Records an X error instead of letting Xlib's default handler end the process.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        s_xError = true;
        return 0;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)] private static partial int setenv(string name, string value, int overwrite);
    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial int XFree(IntPtr data);
    [LibraryImport(X11)] private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [LibraryImport(GL)] private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);
    [LibraryImport(GL)] private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [LibraryImport(GL)] private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);
    [LibraryImport(GL)] private static partial IntPtr glXGetProcAddressARB(byte* name);
    [LibraryImport(GL)] private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
