using System.Numerics;
using GizmoCorner.Game.Core;

namespace GizmoCorner.Game.Persistence;

// The records kept in the save store. Loading uses the parameterless constructors and sets the fields.
// Values are written back exactly as they were saved: a hand-edited or stale file can hold anything
// (a negative level, hour 30, a missing rotation), and the components that read a record decide how
// to clamp it.

[Serializable]
public class CrateData
{
    public int crateID;
    public int totalItems;
    public Vector3 _position;
    public ItemType _itemType;

    public CrateData() { }

    public CrateData(int crateID, int totalItems, Vector3 _position, ItemType _itemType)
    {
        this.crateID = crateID;
        this.totalItems = totalItems;
        this._position = _position;
        this._itemType = _itemType;
    }
}

[Serializable]
public class ShelfData
{
    public int shelfID;
    public int totalItems;
    public Vector3 _position;
    public Quaternion _rotation = Quaternion.Identity;
    public ItemType _itemType;

    public ShelfData() { }

    public ShelfData(int shelfID, int totalItems, Vector3 _position, Quaternion _rotation, ItemType _itemType)
    {
        this.shelfID = shelfID;
        this.totalItems = totalItems;
        this._position = _position;
        this._rotation = _rotation;
        this._itemType = _itemType;
    }
}

[Serializable]
public class ShopLevel
{
    public int shopLevel;
    public float sliderMaxVal;
    public int sliderCurrVal;
    public int totalCustomersToDeal;
    public int customersDealt;

    public ShopLevel() { }

    public ShopLevel(int shopLevel, float sliderMaxVal, int sliderCurrVal, int totalCustomersToDeal, int customersDealt)
    {
        this.shopLevel = shopLevel;
        this.sliderMaxVal = sliderMaxVal;
        this.sliderCurrVal = sliderCurrVal;
        this.totalCustomersToDeal = totalCustomersToDeal;
        this.customersDealt = customersDealt;
    }
}

/// <summary>The clock: <see cref="minutes"/> holds the hour and <see cref="seconds"/> the minute.</summary>
[Serializable]
public class DayTime
{
    public int day;
    public int minutes;
    public int seconds;
    public float timeCounter;

    public DayTime() { }

    public DayTime(int day, int minutes, int seconds, float timeCounter)
    {
        this.day = day;
        this.minutes = minutes;
        this.seconds = seconds;
        this.timeCounter = timeCounter;
    }
}
