namespace Tarmaris.Packages.Notifications;

/// <summary>A notification of the app: scheduled, then shown when due. <see cref="DueAt"/> is in unscaled seconds.</summary>
public sealed record LocalNotification(int Id, string Title, string Text, string? Key, double DueAt);
