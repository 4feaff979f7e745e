/*
 * Checks which changes alter the Version of a mesh group. Each case applies one named change to a
 * small tree, or to an object beside it, and compares the version before and after. Changes to
 * structure, activity, components or materials inside the tree must show; moving an item or
 * touching the outside object must not.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tests.Scenes;

public class StaticMeshGroupTests
{
    /// <summary>
    /// The flag says whether the group must notice. A name has to match its switch case exactly,
    /// since an unmatched one changes nothing and would still pass where false is expected.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "switch off a grandchild", true },
        { "add a component inside", true },
        { "disable a renderer inside", true },
        { "swap a renderer's material", true },
        { "move an item out", true },
        { "bring an object in", true },
        { "create a child inside", true },
        { "move an item", false },
        { "switch off an object elsewhere", false },
        { "add a component elsewhere", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_group_hears_of_changes_of_shape_inside_it_only(string change, bool heard)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var shelf = scene.Create("Shelf");
        var group = shelf.AddComponent<StaticMeshGroup>();
        var item = new SceneObject("Item", shelf.Node);
        // Two levels below the group, so changes here show that it hears beyond its direct
        // children.
        var part = new SceneObject("Part", item.Node);
        var mesh = part.AddComponent<MeshRenderer>();
        var elsewhere = scene.Create("Elsewhere");
        // Read after the tree is built, because adding children and components alters the version
        // too.
        int before = group.Version;

        switch (change)
        {
            case "switch off a grandchild": part.SetActive(false); break;
            case "add a component inside": item.AddComponent<MeshRenderer>(); break;
            case "disable a renderer inside": mesh.Enabled = false; break;
            case "swap a renderer's material": mesh.SharedMaterial = new Material(Color.White); break;
            case "move an item out": item.Node.SetParent(elsewhere.Node); break;
            case "bring an object in": elsewhere.Node.SetParent(item.Node); break;
            case "create a child inside": _ = new SceneObject("New", item.Node); break;
            case "move an item": item.Node.Position += new Vector3(0f, 1f, 0f); break;
            case "switch off an object elsewhere": elsewhere.SetActive(false); break;
            case "add a component elsewhere": elsewhere.AddComponent<MeshRenderer>(); break;
        }
        Assert.Equal(heard, group.Version != before);
    }
}
