namespace Tarmaris.Packages.Notifications;

/// <summary>Shows notifications outside the game (the desktop's notifier) and takes them back.</summary>
public interface INotifier
{
    void Show(LocalNotification notification);

    /// <summary>Takes back every notification this notifier has shown.</summary>
    void WithdrawAll();
}
