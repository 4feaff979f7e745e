using System.Text.Json.Serialization;
using GizmoCorner.Engine.Ui;

namespace GizmoCorner.Game.Core;

/// <summary>
/// One product as authored. The prices file stores whole assets under their <see cref="itemID"/>, so this
/// stays a plain field class with a parameterless constructor.
/// </summary>
[Serializable]
public class ItemScriptable
{
    public string itemID = "Name";

    /// <summary>
    /// Not saved: a picture cannot be written to the prices file and read back. An asset loaded from the
    /// file therefore has no picture; whoever loads one keeps the authored asset's sprite.
    /// </summary>
    [JsonIgnore]
    public Sprite? sprite_item;

    public string ItemName = "";
    public float itemCost;
    public float itemPrice;
    public float marketPrice;
    public float itemProfit;
    public float sliderMinValue;
    public float sliderMaxValue;
}
