using Tarmaris.Engine;

namespace Tarmaris.Packages.Notifications;

/// <summary>
/// The app's local notifications. A delay counts from the moment of scheduling in unscaled time (real seconds
/// while the game runs); a delay of zero or less shows the notification at once. Due notifications go to the
/// <see cref="Notifier"/> and are raised as <see cref="Shown"/> for the game's own display. One instance per host.
/// </summary>
public sealed class LocalNotifications
{
    private readonly GameHost _host;
    private readonly List<LocalNotification> _scheduled = new();
    private readonly List<LocalNotification> _shown = new();
    private NotificationRunner? _runner;
    private int _nextId;

    private LocalNotifications(GameHost host)
    {
        _host = host;
        Notifier = new DesktopNotifier(host);
    }

    public static LocalNotifications For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var n = host.Services.GetOrAdd(static h => new LocalNotifications(h));
        n.EnsureRunner();
        return n;
    }

    /// <summary>Where due notifications are shown outside the game; the desktop's notifier by default.</summary>
    public INotifier Notifier { get; set; }

    /// <summary>Raised on the main thread for every notification that becomes due.</summary>
    public event Action<LocalNotification>? Shown;

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    /// <summary>Notifications shown since the last <see cref="Initialize"/>.</summary>
    public IReadOnlyList<LocalNotification> Delivered => _shown;

    /// <summary>
    /// Schedules a notification <paramref name="delaySeconds"/> from now. A notification scheduled under a key
    /// replaces the one still waiting under the same key.
    /// </summary>
    public LocalNotification Schedule(string title, string text, double delaySeconds, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        if (key is not null) _scheduled.RemoveAll(n => n.Key == key);
        var delay = double.IsNaN(delaySeconds) ? 0d : Math.Max(0d, delaySeconds);
        var n = new LocalNotification(++_nextId, title, text, key, Now + delay);
        _host.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Notification scheduled {delay:0} s ahead: {title}: {text}"));
        if (delay <= 0d) Show(n);
        else _scheduled.Add(n);
        return n;
    }

    /// <summary>Cancels the waiting notification scheduled under <paramref name="key"/>; true if there was one.</summary>
    public bool Cancel(string key) => _scheduled.RemoveAll(n => n.Key == key) > 0;

    /// <summary>Cancels every waiting notification; shown ones stay.</summary>
    public void CancelAll() => _scheduled.Clear();

    /// <summary>Starts afresh: cancels every waiting notification and takes back the shown ones.</summary>
    public void Initialize()
    {
        _scheduled.Clear();
        _shown.Clear();
        try { Notifier.WithdrawAll(); }
        catch (Exception ex) { _host.Log.Warning($"Notifications could not be withdrawn: {ex.Message}"); }
    }

    private double Now => _host.Time.UnscaledTime;

    internal void ShowDue()
    {
        if (_scheduled.Count == 0) return;
        var now = Now;
        var due = _scheduled.Where(n => n.DueAt <= now).OrderBy(n => n.DueAt).ThenBy(n => n.Id).ToArray();
        foreach (var n in due)
        {
            _scheduled.Remove(n);
            Show(n);
        }
    }

    private void Show(LocalNotification n)
    {
        _shown.Add(n);
        try { Notifier.Show(n); }
        catch (Exception ex) { _host.Log.Warning($"A notification could not be shown: {ex.Message}"); }
        Shown?.Invoke(n);
    }

    private void EnsureRunner()
    {
        if (Component.Exists(_runner)) return;
        var go = _host.CreateObject("Local Notifications");
        _host.Scenes.KeepAcrossLoads(go);
        _runner = go.AddComponent<NotificationRunner>(r => r.Owner = this);
    }
}
