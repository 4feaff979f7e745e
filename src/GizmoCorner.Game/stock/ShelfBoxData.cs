using GizmoCorner.Game.Core;

namespace GizmoCorner.Game.Stock;

/// <summary>What the shelf box file keeps of an undelivered box; its position is not kept.</summary>
[Serializable]
public class ShelfBoxData
{
    public ItemType _itemType;
    public int uniqueID;

    public ShelfBoxData() { }

    public ShelfBoxData(ItemType _itemType, int uniqueID)
    {
        this._itemType = _itemType;
        this.uniqueID = uniqueID;
    }
}
