using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sightline.Desktop.Hosting;

/// <summary>
/// Every press and release of the left mouse button the window reports, in order. Raylib only keeps the
/// button's state once a frame, so a press and release between two frames (a fast click, a touchpad's tap)
/// would leave no trace; this listens to the window library's button callback itself, passing each event on to
/// Raylib's own handler first. Raylib ships that library built in without exporting it: the function that sets
/// the callback is found in the library's symbol table. Where that is not possible, <see cref="Install"/>
/// answers false and the window's per-frame button state is used.
/// </summary>
public static unsafe class GlfwMouseButtons
{
    private const int GLFW_MOUSE_BUTTON_LEFT = 0;
    private const int GLFW_PRESS = 1;

    private static readonly Queue<MouseButtonEvent> Events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    private static bool _installed;

    public static bool IsInstalled => _installed;

    /// <summary>Hooks the open window's button callback; false (with the reason) when it can't.</summary>
    public static bool Install(out string problem)
    {
        problem = "";
        if (_installed)
            return true;
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                problem = "only on Linux";
                return false;
            }
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero)
            {
                problem = "no window";
                return false;
            }
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var exported = NativeLibrary.GetExport(library, "GetWindowHandle");
            if (dladdr(exported, out var info) == 0 || info.dli_fname == IntPtr.Zero)
            {
                problem = "the library's file was not found";
                return false;
            }
            var file = Marshal.PtrToStringUTF8(info.dli_fname)!;
            var symbols = ElfSymbols.Find(file, "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (!symbols.TryGetValue("GetWindowHandle", out var check) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var set))
            {
                problem = "the library has no symbol table";
                return false;
            }
            // The table must describe the very library that is loaded.
            if ((nint)info.dli_fbase + (nint)check != exported)
            {
                problem = "the symbol table does not match the loaded library";
                return false;
            }
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)((nint)info.dli_fbase + (nint)set);
            var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
            _previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, ours);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or OverflowException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Takes the events reported since the last call, oldest first.</summary>
    public static void Drain(List<MouseButtonEvent> into)
    {
        while (Events.TryDequeue(out var e))
            into.Add(e);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (_previous != null)
            _previous(window, button, action, mods);
        if (button != GLFW_MOUSE_BUTTON_LEFT)
            return;
        // Raylib has already taken the cursor moves that came before this event.
        var at = Raylib.GetMousePosition();
        Events.Enqueue(new MouseButtonEvent(action == GLFW_PRESS, new Vector2(at.X, at.Y)));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, out DlInfo info);
}
