namespace Tarmaris.App;

/// <summary>Whether the desktop can give the game a window at all, asked before anything starts.</summary>
public static class Displays
{
    /// <summary>
    /// Why no window can be opened, or null when an X display is named. The window library speaks X11 (a Wayland
    /// desktop offers it through Xwayland, which sets DISPLAY); without one it would crash instead of failing.
    /// </summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY"))) return null;
        return "there is no display to open the window on: DISPLAY is not set. Run the game on a desktop, or start " +
               "an X server (e.g. `Xvfb :1 &` then `DISPLAY=:1`); `--help` needs none.";
    }
}
