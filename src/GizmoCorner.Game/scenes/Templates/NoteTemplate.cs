using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Customers;

namespace GizmoCorner.Game.Scenes.Templates;

/// <summary>
/// A banknote handed as change: flat paper with a darker print and its value on the face. Lying with no
/// turn it reads for the cashier, who looks along +X with +Z on the right.
/// </summary>
public static class NoteTemplate
{
    public static readonly Vector3 PaperSize = new(0.072f, 0.003f, 0.155f);

    public static SceneObject Build(string value, Color paper, Color print)
    {
        var note = new SceneObject("Note " + value);
        note.AddComponent<CurrencyItemHandler>();
        var body = note.AddComponent<MeshRenderer>();
        body.Size = PaperSize;
        body.SharedMaterial = new Material(paper, "Note paper " + value);
        body.CastShadows = false;

        var inner = new SceneObject("Print", note.Node);
        inner.Node.LocalPosition = new Vector3(0f, PaperSize.Y / 2f + 0.0005f, 0f);
        var printMesh = inner.AddComponent<MeshRenderer>();
        printMesh.Size = new Vector3(PaperSize.X * 0.72f, 0.001f, PaperSize.Z * 0.82f);
        printMesh.SharedMaterial = new Material(print, "Note print " + value);
        printMesh.CastShadows = false;

        var face = new SceneObject("Value", note.Node);
        face.Node.LocalPosition = new Vector3(0f, PaperSize.Y / 2f + 0.0015f, 0f);
        // Facing up, its top away from the cashier.
        face.Node.LocalRotation = MathX.Euler(-90f, -90f, 0f);
        var label = face.AddComponent<Label3D>();
        label.Text = value;
        label.FontSize = 0.032f;
        label.Color = Color.White;
        return note;
    }
}
