/*
 * Turns each notification into a short-lived child process and keeps the number it prints, so the
 * popup can be closed later by a second tool. Showing returns without waiting: the output is read
 * in the background, and the id reaches the shared list through a post to the main thread.
 * Withdrawing empties that list and starts one close call per id. A tool that cannot be started
 * costs a log warning, not an exception.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Tarmaris.Engine;

namespace Tarmaris.Packages.Notifications;

/// <summary>
/// Shows notifications with the desktop's <c>notify-send</c> when there is one and the game has a window;
/// otherwise (headless, or no notifier installed) it writes them to the log. Title and text are passed as
/// separate arguments, never through a shell.
/// </summary>
public sealed class DesktopNotifier : INotifier
{
    /// <summary>
    /// Looked up on first use and then kept for the whole process, a null result included, so a
    /// tool installed while the game runs is not noticed.
    /// </summary>
    private static readonly Lazy<string?> NotifySend = new(() => FindOnPath("notify-send"));
    private static readonly Lazy<string?> Gdbus = new(() => FindOnPath("gdbus"));
    private readonly GameHost _host;
    private readonly List<uint> _shownIds = new();
    private bool _saidMissing;

    public DesktopNotifier(GameHost host) { _host = host; }

    public void Show(LocalNotification notification)
    {
        // Without a presenter the lazy value is not touched, so a headless run does not search the
        // path here.
        var tool = _host.Presenter is null ? null : NotifySend.Value;
        if (tool is null)
        {
            if (_host.Presenter is not null && !_saidMissing)
            {
                _saidMissing = true;
                _host.Log.Info("No desktop notifier found; notifications are shown in the game only.");
            }
            _host.Log.Info($"Notification: {notification.Title}: {notification.Text}");
            return;
        }
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add("--app-name=Tarmaris");
        psi.ArgumentList.Add("--print-id");
        // Ends the options, so a title such as "-5 gold" is read as text.
        psi.ArgumentList.Add("--");
        psi.ArgumentList.Add(notification.Title);
        psi.ArgumentList.Add(notification.Text);
        var process = Start(psi);
        if (process is null) return;
        // The id comes back on a pool thread; it is recorded on the main thread so a later withdrawal can close it.
        _ = process.StandardOutput.ReadToEndAsync().ContinueWith(t =>
        {
            using (process)
            {
#pragma warning disable RS0030 // the read has completed: its result is there, nothing waits
                // Only plain digits count: "42" and a newline trim to 42, while empty output or a
                // sign records no id.
                if (t.IsCompletedSuccessfully && uint.TryParse(t.Result.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    _host.MainThread.Post(() => _shownIds.Add(id));
#pragma warning restore RS0030
            }
        }, TaskScheduler.Default);
    }

    public void WithdrawAll()
    {
        // Copied and cleared before the tool check, so ids are dropped even when gdbus is absent.
        var ids = _shownIds.ToArray();
        _shownIds.Clear();
        if (Gdbus.Value is not { } gdbus) return;
        foreach (var id in ids)
        {
            var psi = new ProcessStartInfo(gdbus) { UseShellExecute = false };
            foreach (var a in new[] { "call", "--session", "--dest", "org.freedesktop.Notifications",
                         "--object-path", "/org/freedesktop/Notifications",
                         "--method", "org.freedesktop.Notifications.CloseNotification", id.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            // Dispose only releases the handle; the started call runs on by itself.
            Start(psi)?.Dispose();
        }
    }

    private Process? Start(ProcessStartInfo psi)
    {
        try { return Process.Start(psi); }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _host.Log.Warning($"The desktop notifier could not be started: {ex.Message}");
            return null;
        }
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path) || OperatingSystem.IsWindows()) return null;
        // The first directory holding the name wins, in path order.
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
