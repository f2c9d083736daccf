using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessera.Engine.Core;

/// <summary>
/// Copies a live object tree. Each component is copied field by field; fields that hold an object, transform
/// or component (directly, or as a list or array of them) are re-pointed to the copy when the target lies
/// inside the copied tree, and lists and arrays of such references are new collections. Then each copy's
/// <see cref="Component.OnCloned"/> runs, then Awake and OnEnable, as for any new object.
/// Given a parent, the copy keeps the original's local position, rotation and scale under it; without one it
/// becomes a root at the original's world position and rotation.
/// </summary>
internal static class Cloner
{
    // Read on every copied component: a lock-free cache, as worlds on several threads clone at once.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static GameObject Clone(GameObject original, Transform? parent) => Clone(original, parent, out _);

    public static GameObject Clone(GameObject original, Transform? parent, out CloneMap map)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.name}' is destroyed and cannot be copied.");
        var world = original.world;
        // Sized up front: a tile is some thirty objects and components, a deck thousands, and growing the map
        // step by step would copy it over and over.
        int components = 0;
        int objects = CountTree(original, ref components);
        map = new CloneMap(2 * objects + components);
        var copies = new List<Component>(components);
        using var _ = world.Enter();
        world.Lifecycle.BeginBuild();
        try
        {
            // The copy is built as a detached root and placed last, so a parent inside the original's own tree
            // does not feed the copy back into the walk.
            var root = CopyTree(original, map, copies, world);
            if (parent is null)
            {
                root.transform.localPosition = original.transform.position;
                root.transform.localRotation = original.transform.rotation;
            }
            else root.transform.SetParent(parent, worldPositionStays: false);
            foreach (var c in copies) RepointReferences(c, map);
            foreach (var c in copies) c.OnCloned(map);
            return root;
        }
        finally
        {
            world.Lifecycle.EndBuild();
        }
    }

    private static GameObject CopyTree(GameObject source, CloneMap map, List<Component> copies, World world)
    {
        var copy = new GameObject(world, source.name) { layer = source.layer, tag = source.tag };
        if (!source.activeSelf) copy.SetActive(false);
        map.Add(source, copy);
        map.Add(source.transform, copy.transform);
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;

        // Indexed loops: the lists are exposed as interfaces, whose enumerators would be allocated per object.
        var components = source.components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            var clone = component.ShallowCopy();
            map.Add(component, clone);
            copies.Add(clone);
            copy.Attach(clone);
        }
        var children = source.transform.children;
        for (int i = 0; i < children.Count; i++)
            CopyTree(children[i].gameObject, map, copies, world).transform.SetParent(copy.transform, worldPositionStays: false);
        return copy;
    }

    private static int CountTree(GameObject source, ref int components)
    {
        components += source.components.Count;
        int objects = 1;
        var children = source.transform.children;
        for (int i = 0; i < children.Count; i++) objects += CountTree(children[i].gameObject, ref components);
        return objects;
    }

    private static void RepointReferences(Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case GameObject or Transform or Component:
                    field.SetValue(copy, map.Remap(value));
                    break;
                case Array array:
                {
                    // Clone keeps the shape (a grid of cells is a two-dimensional array); then each slot is re-pointed.
                    var fresh = (Array)array.Clone();
                    var index = new int[fresh.Rank];
                    for (int flat = 0; flat < fresh.Length; flat++)
                    {
                        int rest = flat;
                        for (int d = fresh.Rank - 1; d >= 0; d--)
                        {
                            int length = fresh.GetLength(d);
                            index[d] = fresh.GetLowerBound(d) + rest % length;
                            rest /= length;
                        }
                        fresh.SetValue(map.Remap(fresh.GetValue(index)), index);
                    }
                    field.SetValue(copy, fresh);
                    break;
                }
                case IList list:
                {
                    var fresh = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list) fresh.Add(map.Remap(item));
                    field.SetValue(copy, fresh);
                    break;
                }
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsEngineReference(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    });

    private static bool IsEngineReference(Type t)
    {
        if (IsEngineObject(t)) return true;
        if (t.IsArray) return IsEngineObject(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsEngineObject(t.GetGenericArguments()[0]);
    }

    private static bool IsEngineObject(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
}
