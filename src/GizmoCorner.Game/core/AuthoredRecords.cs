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
}
