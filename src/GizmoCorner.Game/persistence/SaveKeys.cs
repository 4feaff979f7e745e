using System.Globalization;

namespace GizmoCorner.Game.Persistence;

/// <summary>Per-object save keys: the scene's prefix, then the id in plain decimal digits.</summary>
public static class SaveKeys
{
    public static string ForObject(string? prefix, int id) => (prefix ?? "") + id.ToString(CultureInfo.InvariantCulture);
}
