/*
 * Builds one coin as a root object that carries the currency handler and the metal disc, with a
 * smaller, darker disc as its child for the face.
 */
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Customers;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>A coin handed as change: a thin disc, its size and metal telling its value.</summary>
public static class CoinTemplate
{
    public const float Thickness = 0.004f;

    public static SceneObject Build(string name, float diameter, Color metal)
    {
        var coin = new SceneObject("Coin " + name);
        coin.AddComponent<CurrencyItemHandler>();
        var disc = coin.AddComponent<MeshRenderer>();
        disc.Shape = Primitive.Cylinder;
        disc.Size = new(diameter, Thickness, diameter);
        disc.SharedMaterial = new Material(metal, "Coin " + name) { Emission = 0.08f };
        disc.CastShadows = false;

        var rim = new SceneObject("Face", coin.Node);
        // Half the thickness reaches the coin's top at 0.002, and half the face's own 0.001 lifts
        // its centre to 0.0025, so the face rests on the metal instead of sharing its surface and
        // flickering.
        rim.Node.LocalPosition = new(0f, Thickness / 2f + 0.0005f, 0f);
        var face = rim.AddComponent<MeshRenderer>();
        face.Shape = Primitive.Cylinder;
        face.Size = new(diameter * 0.72f, 0.001f, diameter * 0.72f);
        face.SharedMaterial = new Material(metal with { R = metal.R * 0.85f, G = metal.G * 0.85f, B = metal.B * 0.85f }, "Coin face " + name);
        face.CastShadows = false;
        return coin;
    }
}
