/*
 * Builds a fixed palette of materials for the shop's shell and the street around it, each from a
 * colour and a name string. The fields are initialised once, in the order written, when the
 * runtime first needs the class. From then on readonly keeps each field on its instance, but does
 * not by itself freeze that instance's contents, so altering a shared one would alter it for each
 * user. Colours come from hex literals or from UiStyle, which ties a few surfaces to the
 * interface's palette.
 */
using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The room's materials, shared by everything that builds shell: the first store and every wing added to
/// it use the same instances, so a new wing always matches and a renamed material is a compile error.
/// </summary>
public static class RoomMaterials
{
    public static readonly Material FloorLight = new(Color.Hex("#b3bac3"), "FloorTileLight");
    public static readonly Material FloorDark = new(Color.Hex("#8e9aab"), "FloorTileDark");
    /// <summary>
    /// Emission is set on a few materials only, in three steps: 0.3 here and on StreetLine, 0.6 on
    /// Ceiling, 1 on the two lamp materials.
    /// </summary>
    public static readonly Material WallInside = new(Color.Hex("#f7f4ee"), "WallInside") { Emission = 0.3f };
    public static readonly Material WallAccent = new(UiStyle.StoreBlue, "WallAccent");
    public static readonly Material Baseboard = new(Color.Hex("#3b4354"), "Baseboard");
    public static readonly Material Facade = new(Color.Hex("#24406e"), "Facade");
    public static readonly Material FacadeTrim = new(UiStyle.StoreYellow, "FacadeTrim");
    /// <summary>
    /// The one material with Unlit set; it leaves Emission at its default.
    /// </summary>
    public static readonly Material Glass = new(Color.Hex("#bfe6ff"), "Glass") { Unlit = true };
    public static readonly Material WindowFrame = new(Color.Hex("#dfe5ec"), "WindowFrame");
    public static readonly Material Ceiling = new(Color.Hex("#f4f4f2"), "Ceiling") { Emission = 0.6f };
    public static readonly Material LampPanel = new(Color.Hex("#fffbe8"), "LampPanel") { Emission = 1f };
    public static readonly Material Sidewalk = new(Color.Hex("#b9b5ad"), "Sidewalk");
    public static readonly Material Kerb = new(Color.Hex("#8d8a84"), "Kerb");
    public static readonly Material Street = new(Color.Hex("#4a4d55"), "Street");
    public static readonly Material StreetLine = new(Color.Hex("#f4f1e6"), "StreetLine") { Emission = 0.3f };
    public static readonly Material Grass = new(Color.Hex("#7fbf5a"), "Grass");
    public static readonly Material Doormat = new(Color.Hex("#39414f"), "Doormat");
    public static readonly Material SignBoard = new(Color.Hex("#102445"), "SignBoard");
    public static readonly Material Awning = new(UiStyle.Accent, "Awning");
    public static readonly Material AwningStripe = new(Color.Hex("#ffffff"), "AwningStripe");
    public static readonly Material Pot = new(Color.Hex("#c8693b"), "Pot");
    public static readonly Material Leaves = new(Color.Hex("#3f9d4a"), "Leaves");
    public static readonly Material Trunk = new(Color.Hex("#7a5233"), "Trunk");
    public static readonly Material Metal = new(Color.Hex("#5b6270"), "Metal");
    public static readonly Material LampGlow = new(UiStyle.LampWarm, "LampGlow") { Emission = 1f };
    /// <summary>
    /// The name string differs from the field here, as it does for the two floor tiles, so a search
    /// by material name needs "ScreenBezel".
    /// </summary>
    public static readonly Material ScreenOff = new(Color.Hex("#15181f"), "ScreenBezel");
    public static readonly Material Neighbour = new(Color.Hex("#d9c7a7"), "Neighbour");
    public static readonly Material NeighbourRoof = new(Color.Hex("#9b5a4a"), "NeighbourRoof");
}
