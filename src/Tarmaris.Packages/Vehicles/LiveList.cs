using Tarmaris.Engine;

namespace Tarmaris.Packages.Vehicles;

/// <summary>Components registered in order; removed ones drop out whenever the list is read.</summary>
internal sealed class LiveList<T> where T : Component
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items
    {
        get
        {
            _items.RemoveAll(static c => !Component.Exists(c));
            return _items;
        }
    }

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}
