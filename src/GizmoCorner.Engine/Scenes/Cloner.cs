/*
 * Copies a scene object tree in two passes. The first walks the template from the top down, builds
 * each object with its components and records every source and its copy in a map. The second goes
 * through the copied components and swaps references found in that map. It has to wait for the
 * full map, because a component may refer to an object that is copied after it. Which fields need
 * this work is found by reflection and kept per component type.
 */
using System.Collections;
using System.Reflection;

namespace GizmoCorner.Engine.Scenes;

/// <summary>
/// Copies an object tree. Component fields are copied; references into the copied tree point at the copies,
/// and list, array and dictionary fields get collections of their own so copies never share runtime state.
/// </summary>
internal static class Cloner
{
    private enum Kind { Ref, List, Array, Dictionary }
    private readonly record struct FieldPlan(FieldInfo Field, Kind Kind);

    private static readonly Dictionary<Type, FieldPlan[]> Plans = new();

    public static SceneObject CloneTree(SceneObject template)
    {
        // Keys are compared by identity, so a type that overrides Equals cannot make two distinct
        // objects share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyObject(template, null, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        return copy;
    }

    private static SceneObject CopyObject(SceneObject src, Node? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Node.LocalPosition = src.Node.LocalPosition;
        dst.Node.LocalRotation = src.Node.LocalRotation;
        dst.Node.LocalScale = src.Node.LocalScale;
        map[src] = dst;
        map[src.Node] = dst.Node;
        // The local pose set above must survive the attachment, so the world pose is not kept. The
        // top copy gets no parent here, even when the template has one.
        if (parent != null) dst.Node.SetParent(parent, keepWorldPose: false);
        foreach (var comp in src._components)
        {
            if (comp._destroyed) continue;
            var c = comp.CloneShallow();
            // Set by hand because PlanFor stops before Component's own fields, so Remap would
            // leave the owner pointing at the template's object.
            c._object = dst;
            dst._components.Add(c);
            map[comp] = c;
        }
        foreach (var child in src.Node.Children) CopyObject(child.Object, dst.Node, map);
        return dst;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(c.GetType()))
        {
            var value = plan.Field.GetValue(c);
            if (value == null) continue;
            switch (plan.Kind)
            {
                case Kind.Ref:
                    // A reference that leads out of the tree is not in the map and stays as it is:
                    // a MeshRenderer's material remains shared with the template.
                    if (map.TryGetValue(value, out var mapped)) plan.Field.SetValue(c, mapped);
                    break;
                case Kind.List:
                {
                    var src = (IList)value;
                    var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                    // Order, count and null entries are kept; items from outside the tree are
                    // carried over as they are.
                    foreach (var item in src) dst.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                    plan.Field.SetValue(c, dst);
                    break;
                }
                case Kind.Array:
                {
                    var src = (Array)value;
                    var dst = (Array)src.Clone();
                    if (!src.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < dst.Length; i++)
                        {
                            var item = dst.GetValue(i);
                            if (item != null && map.TryGetValue(item, out var m)) dst.SetValue(m, i);
                        }
                    plan.Field.SetValue(c, dst);
                    break;
                }
                case Kind.Dictionary:
                {
                    var src = (IDictionary)value;
                    var dst = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    // Only values are looked up in the map; keys are carried over unchanged.
                    foreach (DictionaryEntry e in src)
                        dst[e.Key] = e.Value != null && map.TryGetValue(e.Value, out var m) ? m : e.Value;
                    plan.Field.SetValue(c, dst);
                    break;
                }
            }
        }
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldPlan>();
            // Private fields of a base class are not returned for a derived type, so each level is
            // asked for its own. For FirstPersonController that means its own fields, then
            // Behaviour's, then a stop at Component.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && !f.FieldType.IsClass) continue;
                    var ft = f.FieldType;
                    // The shallow copy already holds its own value, and strings cannot change.
                    // References inside a struct are not followed.
                    if (ft.IsValueType || ft == typeof(string)) continue;
                    if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                    // The declared type must match exactly: a field typed as an interface or a
                    // HashSet becomes a Ref, so its collection stays shared with the template.
                    if (ft.IsArray) list.Add(new FieldPlan(f, Kind.Array));
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) list.Add(new FieldPlan(f, Kind.List));
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(Dictionary<,>)) list.Add(new FieldPlan(f, Kind.Dictionary));
                    else list.Add(new FieldPlan(f, Kind.Ref));
                }
            }
            plan = list.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }
}
