namespace Tarmaris.Packages.Notifications;

/// <summary>A notification of the app: scheduled, then shown when due. <see cref="DueAt"/> is in unscaled seconds.</summary>
public sealed record LocalNotification(int Id, string Title, string Text, string? Key, double DueAt);

/// <summary>Shows notifications outside the game (the desktop's notifier) and takes them back.</summary>
public interface INotifier
{
    void Show(LocalNotification notification);

    /// <summary>Takes back every notification this notifier has shown.</summary>
    void WithdrawAll();
}
