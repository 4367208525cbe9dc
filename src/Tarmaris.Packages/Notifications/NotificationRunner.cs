using Tarmaris.Engine;

namespace Tarmaris.Packages.Notifications;

/// <summary>Checks for due notifications once per frame; lives on an object kept across scene loads.</summary>
public sealed class NotificationRunner : Component
{
    internal LocalNotifications? Owner { get; set; }

    protected override void Update() => Owner?.ShowDue();
}
