using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Core;

// Plain records that scene components hold in arrays; the scene author fills them.

[Serializable]
public class CratePrefabs
{
    public ItemType _crateType;
    public SceneObject cratePrefab = null!;
}

[Serializable]
public class ShelfPrefabs
{
    public ItemType _shelfType;
    public SceneObject shelfPrefab = null!;
}

/// <summary>Element i of the level table describes the rewards of reaching shop level i + 1.</summary>
[Serializable]
public class LevelUp
{
    public bool haveRewards;
    public bool haveNewLicense;
    public bool haveNewExpansion;
}

/// <summary>One tutorial step: its text, where the pointer stands, and what the view turns to.</summary>
[Serializable]
public class Tutorial
{
    public string instruction = "";
    public Node? arrowPos;
    public bool isIndicatorUI;
    public SceneObject? indicator;
    public bool haveFocalPoint;
    public Node? focalPoint;
    /// <summary>For a step done in a panel: where the arrow stands while the panel is closed, over what opens it.</summary>
    public Node? openerPos;
    /// <summary>The arrow stands over the delivery crate wherever it lies (as the opener, for a panel step).</summary>
    public bool pointsAtCrate;
    /// <summary>The way the focal point's object faces, or zero: the view turns to it only from in front.</summary>
    public System.Numerics.Vector3 focalFront;
}
