using System.Runtime.InteropServices;

namespace Tarmaris.Engine.Raylib.Tests;

/// <summary>
/// Moves the keyboard focus of an X display as a window manager would when the player clicks another window:
/// to the game's window, or away to the root window. An X server without a window manager (Xvfb) does nothing
/// of the kind by itself.
/// </summary>
public sealed unsafe partial class XFocus : IDisposable
{
    private const int RevertToParent = 2;
    private readonly nint _display;
    private readonly nint _root;

    static XFocus()
    {
        // A focus request for a window that is not mapped yet answers BadMatch; the default handler would end the test run.
        _ = XSetErrorHandler(&IgnoreError);
    }

    public XFocus(string displayName)
    {
        _display = XOpenDisplay(displayName);
        if (_display == 0) throw new InvalidOperationException($"the X display {displayName} cannot be opened");
        _root = XDefaultRootWindow(_display);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>The first top-level window whose name is <paramref name="name"/>, or 0.</summary>
    public nint FindWindow(string name)
    {
        if (XQueryTree(_display, _root, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = ((nint*)children)[i];
                if (XFetchName(_display, w, out var text) == 0 || text == 0) continue;
                var title = Marshal.PtrToStringUTF8(text);
                _ = XFree(text);
                if (title == name) return w;
            }
            return 0;
        }
        finally { if (children != 0) _ = XFree(children); }
    }

    public void FocusOn(nint window)
    {
        _ = XSetInputFocus(_display, window, RevertToParent, 0);
        _ = XSync(_display, 0);
    }

    public void FocusAway() => FocusOn(_root);

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(nint display, nint window, out nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint window, int revertTo, nint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
