using System.Diagnostics;
using System.Runtime.InteropServices;

namespace WordSearch.WindowTests;

/// <summary>Drives windows on a test display: xdotool for the pointer and keys, Xlib for a close request.</summary>
public sealed class X11
{
    private readonly XvfbServer _display;
    private readonly string _xdotool;

    public X11(XvfbServer display)
    {
        _display = display;
        _xdotool = Tools.Require("xdotool", "xdotool");
    }

    /// <summary>Runs xdotool with the arguments and returns its output; fails when it fails.</summary>
    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo(_xdotool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} hung"); }
        if (p.ExitCode != 0) throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result.Trim();
    }

    /// <summary>The id of the window with this exact title.</summary>
    public string FindWindow(string title)
    {
        var deadline = DateTime.UtcNow + GameProcess.Timeout;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                var ids = Xdo("search", "--name", $"^{title}$");
                var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (first != null) return first;
            }
            catch (Xunit.Sdk.XunitException)
            {
                // xdotool exits 1 while nothing matches yet
            }
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"no window titled '{title}' appeared");
    }

    /// <summary>Moves the pointer to a point of the window (window coordinates, origin top-left).</summary>
    public void MoveTo(string window, int x, int y) => Xdo("mousemove", "--window", window, x.ToString(), y.ToString());

    /// <summary>
    /// Presses the left button where the pointer is (<paramref name="from"/>, where the caller
    /// moved it), moves to <paramref name="to"/> in <paramref name="steps"/> even steps
    /// <paramref name="stepMs"/> apart, as a hand would, and releases there after
    /// <paramref name="holdMs"/> unless told not to. Window coordinates, origin top-left.
    /// </summary>
    public void Drag(string window, (int X, int Y) from, (int X, int Y) to, int steps = 8, int stepMs = 20, int holdMs = 0, bool release = true)
    {
        Xdo("mousedown", "1");
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(window, from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(stepMs);
        }
        if (holdMs > 0) Thread.Sleep(holdMs);
        if (release) Xdo("mouseup", "1");
    }

    /// <summary>The root window's id: focusing it takes the focus away from every window.</summary>
    public string RootWindow()
    {
        var dpy = XOpenDisplay(_display.Display);
        if (dpy == IntPtr.Zero) throw new Xunit.Sdk.XunitException($"cannot open display {_display.Display}");
        try { return XDefaultRootWindow(dpy).ToString(); }
        finally { XCloseDisplay(dpy); }
    }

    /// <summary>Asks the window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose(string window)
    {
        var dpy = XOpenDisplay(_display.Display);
        if (dpy == IntPtr.Zero) throw new Xunit.Sdk.XunitException($"cannot open display {_display.Display}");
        try
        {
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            var ev = new XClientMessageEvent
            {
                Type = 33, // ClientMessage
                Window = (IntPtr)long.Parse(window),
                MessageType = protocols,
                Format = 32,
                Data0 = delete,
                Data1 = IntPtr.Zero, // CurrentTime
            };
            if (XSendEvent(dpy, ev.Window, false, IntPtr.Zero, ref ev) == 0)
                throw new Xunit.Sdk.XunitException("XSendEvent refused the close request");
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    // XSendEvent reads a whole XEvent (24 longs); the client message fills its start.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public IntPtr Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public IntPtr Window;
        [FieldOffset(40)] public IntPtr MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public IntPtr Data0;
        [FieldOffset(64)] public IntPtr Data1;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, ref XClientMessageEvent ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
}
