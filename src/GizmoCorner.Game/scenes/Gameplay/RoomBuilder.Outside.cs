/*
 * Builds what is seen from outside the first store: street, lot edges, trees and the dressed front
 * wall. RoomBuilder.Build calls BuildStreet and BuildFacade last, once it has set the floor and
 * obstacle layers that the solid pieces here read from static fields. The street lies towards
 * negative Z, and every depth is derived from the sidewalk's far edge or the front wall. The
 * facade covers only the first section's width; the larger floors bring their own continuation,
 * which starts at its right edge.
 */
using static GizmoCorner.Game.Scenes.Shapes;
using static GizmoCorner.Game.Scenes.Gameplay.RoomMaterials;
using System.Numerics;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using L = GizmoCorner.Game.Scenes.StoreLayout;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>Outside the shop: the street and the lot's edges, the facade with its sign and awnings, the trees.</summary>
public static partial class RoomBuilder
{
    private static void BuildStreet(SceneObject env)
    {
        var street = new SceneObject("Street", env.Node);
        street.AddComponent<StaticMeshGroup>(); // drawn as one mesh
        // The sidewalk's edge away from the shop; kerb, road, lamps and trees are all placed from
        // it, so moving it moves the whole street.
        float sideFar = L.SidewalkMinZ;
        // Walkable pavement in front of the shop: where customers arrive and leave.
        Solid(street, "Sidewalk", new Vector3(0f, -0.05f, (sideFar + L.MinZ) / 2f), new Vector3(44f, 0.1f, L.MinZ - sideFar), Sidewalk, _floor);
        // Heights are stepped so no two surfaces coincide: the kerb's top is at 0.04, the sidewalk
        // at 0, the road at -0.02 and the ground at -0.06.
        Visual(street, "Kerb", new Vector3(0f, -0.02f, sideFar + 0.1f), new Vector3(44f, 0.12f, 0.2f), Kerb);
        Visual(street, "Road", new Vector3(0f, -0.12f, sideFar - 5f), new Vector3(80f, 0.2f, 10f), Street);
        // Fifteen dashes, 5 apart, from -35 to 35, which stays inside the road's 80 width. Their
        // top, at -0.007, is just above the road.
        for (int i = -7; i <= 7; i++)
            Visual(street, "RoadLine", new Vector3(i * 5f, -0.012f, sideFar - 5f), new Vector3(2.4f, 0.01f, 0.18f), StreetLine);
        // The ground all round, solid so nobody falls off the world; not walkable for customers.
        Solid(street, "Ground", new Vector3(0f, -0.16f, 0f), new Vector3(GroundSize, 0.2f, GroundSize), Grass, 0);
        LotBounds(street);

        for (int i = 0; i < 2; i++)
        {
            // One lamp on either side of the entrance. The head's position is given in world
            // coordinates although it is a child of the pole.
            float x = i == 0 ? -9f : 9f;
            var pole = Visual(street, "StreetLamp" + i, new Vector3(x, 1.75f, sideFar + 0.7f), new Vector3(0.12f, 3.5f, 0.12f), Metal, Primitive.Cylinder);
            Visual(pole, "Head", new Vector3(x, 3.55f, sideFar + 0.7f), new Vector3(0.42f, 0.42f, 0.42f), LampGlow, Primitive.Sphere);
        }
        // Five trees at X from -22 to 22, 3 units beyond the road's far edge, which is at sideFar
        // - 10.
        for (int i = 0; i < 5; i++)
            Tree(street, "Tree" + i, new Vector3(-22f + i * 11f, 0f, sideFar - 13f));
        // Neighbours on either side, so the shop stands in a street.
        Visual(street, "Neighbour_Left", new Vector3(L.MinX - 9f, 2.6f, 0f), new Vector3(10f, 5.2f, 12.4f), Neighbour);
        // Rests on the building's top at 5.2 and juts out 0.2 on each side.
        Visual(street, "Neighbour_LeftRoof", new Vector3(L.MinX - 9f, 5.3f, 0f), new Vector3(10.4f, 0.2f, 12.8f), NeighbourRoof);
    }

    /// <summary>
    /// Shared by the ground and the lot's edges, so resizing the ground moves its barriers too.
    /// </summary>
    private const float GroundSize = 90f;

    /// <summary>Unseen walls a little inside the ground's edge: the player may wander the street but not off the world.</summary>
    private static void LotBounds(SceneObject street)
    {
        const float inset = 2f, thick = 1f, height = 4f;
        // The centre of each barrier: 45 - 2 + 0.5 = 43.5, which puts the inner face at 43, 2
        // inside the ground's edge. Each is as long as the ground, so they cross at the corners
        // and leave no gap.
        float at = GroundSize / 2f - inset + thick / 2f, length = GroundSize;
        (string Name, Vector3 Centre, Vector3 Size)[] sides =
        {
            ("LotEdge_North", new(0f, height / 2f, at), new(length, height, thick)),
            ("LotEdge_South", new(0f, height / 2f, -at), new(length, height, thick)),
            ("LotEdge_East", new(at, height / 2f, 0f), new(thick, height, length)),
            ("LotEdge_West", new(-at, height / 2f, 0f), new(thick, height, length)),
        };
        foreach (var (name, centre, size) in sides)
        {
            // Gets a collider but no renderer, which is why it blocks the way without being seen.
            var edge = new SceneObject(name, street.Node) { Layer = _obstacle };
            edge.Node.Position = centre;
            edge.AddComponent<BoxCollider>().Size = size;
        }
    }

    /// <summary>The street face: coloured cladding, the name board over the door and awnings over the windows.</summary>
    private static void BuildFacade(SceneObject env)
    {
        var facade = new SceneObject("Facade", env.Node);
        facade.AddComponent<StaticMeshGroup>();
        // The cladding is 0.06 thick, so a centre 0.03 outside the wall puts its back flush with
        // the wall's outer face.
        float z = L.MinZ - T - 0.03f;
        // Measured to the outer faces of the side walls, so the cladding also covers the wall
        // ends.
        float left = L.MinX - T, right = MaxX + T, width = right - left, cx = (left + right) / 2f;

        // Cladding around the openings, kept off the glass and the door.
        Visual(facade, "Parapet", new Vector3(cx, (H + ParapetTop) / 2f, z + 0.05f), new Vector3(width, ParapetTop - H, 0.1f), Facade);
        Visual(facade, "Cap", new Vector3(cx, ParapetTop + 0.05f, z + 0.02f), new Vector3(width + 0.2f, 0.1f, T + 0.3f), FacadeTrim);
        Visual(facade, "Band", new Vector3(cx, (L.DoorHeight + H) / 2f, z), new Vector3(width, H - L.DoorHeight, 0.06f), Facade);
        // Each plinth runs from the shop's corner to the door's edge. With left at -8 and a door
        // half-width of 1, the width is 7 and the centre -4.5.
        float plinthL = -L.DoorHalfWidth - left, plinthR = right - L.DoorHalfWidth;
        Visual(facade, "PlinthL", new Vector3(left + plinthL / 2f, 0.25f, z), new Vector3(plinthL, 0.5f, 0.06f), Facade);
        Visual(facade, "PlinthR", new Vector3(right - plinthR / 2f, 0.25f, z), new Vector3(plinthR, 0.5f, 0.06f), Facade);
        Visual(facade, "PierDoorL", new Vector3(-L.DoorHalfWidth - 0.2f, 1.4f, z), new Vector3(0.4f, 2.8f, 0.06f), Facade);
        Visual(facade, "PierDoorR", new Vector3(L.DoorHalfWidth + 0.2f, 1.4f, z), new Vector3(0.4f, 2.8f, 0.06f), Facade);

        // The name board, lit, above the entrance and the windows.
        var board = Visual(facade, "SignBoard", new Vector3(0f, 3.85f, z - 0.1f), new Vector3(8.6f, 1.15f, 0.16f), SignBoard);
        Visual(board, "SignTrim", new Vector3(0f, 3.85f, z - 0.05f), new Vector3(8.8f, 1.3f, 0.1f), FacadeTrim);
        var name = new SceneObject("StoreName", board.Node);
        // The board's front is at z - 0.18, so the letters stand 0.01 before it and do not sink
        // in. The half turn makes them face the street.
        name.Node.Position = new Vector3(0f, 3.85f, z - 0.19f);
        name.Node.Rotation = MathX.Euler(0f, 180f, 0f);
        name.AddComponent(new Label3D { Text = "GIZMO CORNER", FontSize = 0.82f, Color = UiStyle.StoreYellow });
        var tagline = new SceneObject("StoreTagline", facade.Node);
        tagline.Node.Position = new Vector3(0f, L.DoorHeight + 0.14f, z - 0.05f);
        tagline.Node.Rotation = MathX.Euler(0f, 180f, 0f);
        tagline.AddComponent(new Label3D { Text = "PHONES · AUDIO · TABLETS · GAMES", FontSize = 0.17f, Color = Color.White });

        // Centre and width repeat the window openings given in BuildWalls (-6.2 to -2.3 and 3.6 to
        // 6.2), so moving a window means changing these too.
        Awnings(facade, "AwningLeft", (-6.2f - 2.3f) / 2f, 3.9f, z);
        Awnings(facade, "AwningRight", (3.6f + 6.2f) / 2f, 2.6f, z);
    }

    private static void Awnings(SceneObject parent, string name, float centreX, float width, float wallZ)
    {
        // A sloped canopy: alternating stripes, tilted down towards the street.
        const int stripes = 6;
        var canopy = new SceneObject(name, parent.Node);
        // Hangs 0.25 above the window's top. Tilted, half the 0.95 depth reaches back about 0.43,
        // so the rear edge just meets the cladding.
        canopy.Node.Position = new Vector3(centreX, WindowTop + 0.25f, wallZ - 0.45f);
        canopy.Node.Rotation = MathX.Euler(-25f, 0f, 0f);
        float w = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var stripe = new SceneObject("Stripe" + i, canopy.Node);
            // A local position, so the stripes follow the canopy's tilt. For a width of 3.9 each
            // stripe is 0.65 wide, and their centres run from -1.625 to 1.625.
            stripe.Node.LocalPosition = new Vector3(-width / 2f + w * (i + 0.5f), 0f, 0f);
            var r = stripe.AddComponent<MeshRenderer>();
            r.Size = new Vector3(w, 0.05f, 0.95f);
            r.SharedMaterial = i % 2 == 0 ? Awning : AwningStripe;
        }
    }

    private static void Tree(SceneObject parent, string name, Vector3 ground)
    {
        // The given point is the foot of the tree: a trunk of 2.4 is centred at 1.2. The crown
        // reaches down to 1.8 and so hides the trunk's top.
        var trunk = Visual(parent, name, ground + new Vector3(0f, 1.2f, 0f), new Vector3(0.35f, 2.4f, 0.35f), Trunk, Primitive.Cylinder);
        Visual(trunk, "Crown", ground + new Vector3(0f, 3.1f, 0f), new Vector3(2.6f, 2.6f, 2.6f), Leaves, Primitive.Sphere);
    }
}
