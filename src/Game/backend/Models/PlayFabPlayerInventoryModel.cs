namespace VeskCo.Models;

/// <summary>The player's items, in the order the backend listed them. One shared instance; main thread.</summary>
public class PlayFabPlayerInventoryModel
{
    private readonly List<PlayFabInventoryItem> _inventory = new();

    public IReadOnlyList<PlayFabInventoryItem> Inventory => _inventory;

    /// <summary>True once a population has filled the list.</summary>
    public virtual bool PlayerInventoryModelUpdated { get; private set; }

    public void UpdatePlayerInventoryModel(bool isUpdate) => PlayerInventoryModelUpdated = isUpdate;

    /// <summary>Appends the item; one with the same instance id is logged and replaced.</summary>
    public void AddItem(PlayFabInventoryItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        int held = _inventory.IndexOf(item);
        if (held >= 0)
        {
            Tavrin.Log.Log.Error("Item in inventory was added twice: " + item.ItemInstanceId);
            _inventory.RemoveAt(held);
        }

        _inventory.Add(item);
    }

    /// <summary>Holds exactly <paramref name="items"/>, in their order: what left the inventory is gone.</summary>
    public void ReplaceAll(IEnumerable<PlayFabInventoryItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _inventory.Clear();
        foreach (var item in items)
        {
            int held = _inventory.IndexOf(item);
            if (held >= 0)
                _inventory.RemoveAt(held);
            _inventory.Add(item);
        }
    }

    public void RemoveItem(string itemInstanceId)
    {
        int index = _inventory.FindIndex(i => string.Equals(i.ItemInstanceId, itemInstanceId, StringComparison.Ordinal));
        if (index >= 0)
            _inventory.RemoveAt(index);
    }

    public void Clear()
    {
        _inventory.Clear();
        PlayerInventoryModelUpdated = false;
    }
}
