using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tarmaris.Backend;
using Tarmaris.Engine;
using Tarmaris.Game.Backend;

namespace Tarmaris.Game.Showroom;

/// <summary>
/// The showroom's way to the registered backend client <see cref="PlayfabManager.instance"/> and to the banner
/// queue (<c>PopupWindow.Instance</c>). Their members are reached by name, so the showroom keeps working
/// while those components grow; a member that is missing is reported once in the log and then left alone.
/// </summary>
public sealed class PlayfabManagerLink : IShowroomPlayer
{
    private const string BannerType = "Tarmaris.Game.Shell.PopupWindow";
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();
    private readonly Log _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public PlayfabManagerLink(Log log) { _log = log; }

    private static PlayfabManager? Client => Component.Exists(PlayfabManager.instance) ? PlayfabManager.instance : null;

    public object? OwnedItemsList => Client is { } c ? Get(c, "ownedCars") : null;

    public IReadOnlyList<OwnedItem> OwnedItems
    {
        get
        {
            if (OwnedItemsList is not IEnumerable items) return [];
            var list = new List<OwnedItem>();
            foreach (var item in items)
            {
                switch (item)
                {
                    case ItemInstance i:
                        list.Add(new OwnedItem(i.ItemId, i.ItemInstanceId));
                        break;
                    case not null when Read(item, "ItemId") is string id:
                        list.Add(new OwnedItem(id, Read(item, "ItemInstanceId") as string ?? ""));
                        break;
                }
            }
            return list;
        }
    }

    public string? PFinstanceID
    {
        get => Client is { } c ? Get(c, "PFinstanceID") as string : null;
        set { if (Client is { } c) Set(c, "PFinstanceID", value); }
    }

    public void GetCars() => Call(Client, "GetCars");

    public void GetVirtualCurrencies() => Call(Client, "GetVirtualCurrencies");

    public void OnError(BackendError error)
    {
        if (!Call(Client, "OnError", error)) _log.Warning(error.Report);
    }

    public void Banner(string text)
    {
        var type = typeof(PlayfabManager).Assembly.GetType(BannerType);
        var banner = type is null ? null : Get(type, null, "Instance");
        if (banner is Component c && Component.Exists(c) && Call(banner, "AddToQueue", text)) return;
        _log.Info(text);
    }

    // ---- reaching members by name ----

    private static object? Read(object target, string name) =>
        Find(target.GetType(), name) switch
        {
            PropertyInfo p => p.GetValue(target),
            FieldInfo f => f.GetValue(target),
            _ => null,
        };

    private object? Get(object target, string name) => Get(target.GetType(), target, name);

    private object? Get(Type type, object? target, string name)
    {
        switch (Find(type, name))
        {
            case PropertyInfo p: return p.GetValue(target);
            case FieldInfo f: return f.GetValue(target);
            default: Missing(type, name); return null;
        }
    }

    private void Set(object target, string name, object? value)
    {
        switch (Find(target.GetType(), name))
        {
            case PropertyInfo { CanWrite: true } p: p.SetValue(target, value); break;
            case FieldInfo f: f.SetValue(target, value); break;
            default: Missing(target.GetType(), name); break;
        }
    }

    private bool Call(object? target, string name, params object[] args)
    {
        if (target is null) return false;
        var method = target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            args.Select(a => a.GetType()).ToArray());
        if (method is null) { Missing(target.GetType(), name); return false; }
        method.Invoke(target, args);
        return true;
    }

    private static MemberInfo? Find(Type type, string name) => Members.GetOrAdd((type, name), static k =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        return (MemberInfo?)k.Item1.GetProperty(k.Item2, flags) ?? k.Item1.GetField(k.Item2, flags);
    });

    private void Missing(Type type, string name)
    {
        if (_reported.Add(type.Name + "." + name))
            _log.Warning($"Showroom: {type.Name}.{name} is not there yet; that step is skipped.");
    }
}
