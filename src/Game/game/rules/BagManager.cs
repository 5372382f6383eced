using Tower.Framework;
using Tower.Platform;

namespace Tower.Game;

/// <summary>
/// The hero's bag: item id to count. After Init it is the loaded run's own map, so every change is part
/// of the next save. Pickups and item uses come with the bag's own issue.
/// </summary>
public sealed partial class BagManager : Component
{
    private static BagManager? _instance;

    public static BagManager? Instance => _instance.IsAlive() && _instance.Host == Host.CurrentOrNull ? _instance : null;

    private Dictionary<int, int>? _items;

    public Dictionary<int, int>? items => _items;

    protected override void OnCreate() => _instance = this;

    /// <summary>The bag becomes the loaded run's bag, or a new empty one.</summary>
    public void Init()
    {
        _items = SaveManager.Instance?.LoadBag() ?? new Dictionary<int, int>();
        EventManager.Instance.TriggerEvent(EventNames.OnBagChanged);
    }

    public int GetItem(int itemId) => _items is not null && _items.TryGetValue(itemId, out var n) ? n : 0;

    public bool Increase(int itemId, int num)
    {
        _items ??= new Dictionary<int, int>();
        _items[itemId] = (_items.TryGetValue(itemId, out var n) ? n : 0) + num;
        EventManager.Instance.TriggerEvent(EventNames.OnBagChanged);
        EventManager.Instance.TriggerEvent(EventNames.GainItem, itemId);
        return true;
    }

    public bool Decrease(int itemId, int num)
    {
        if (num <= 0 || GetItem(itemId) < num) return false;
        _items![itemId] -= num;
        // A sword or shield given away (a story's trade) takes its margin with it, as a load would.
        if (itemId >= FirstSword && itemId <= LastShield) PlayerManager.Instance?.RefreshAddtions();
        EventManager.Instance.TriggerEvent(EventNames.OnBagChanged);
        return true;
    }
}
