using System.Collections;
using System.Reflection;

namespace Tessera.Engine.Core;

/// <summary>
/// Copies a live object tree. Each component is copied field by field; fields that hold an object, transform
/// or component (directly, or as a list or array of them) are re-pointed to the copy when the target lies
/// inside the copied tree, and lists and arrays of such references are new collections. Then each copy's
/// <see cref="Component.OnCloned"/> runs, then Awake and OnEnable, as for any new object.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();
    private static readonly object Gate = new();

    public static GameObject Clone(GameObject original, Transform? parent)
    {
        var world = original.world;
        var map = new CloneMap();
        var copies = new List<Component>();
        world.Lifecycle.BeginBuild();
        try
        {
            var root = CopyTree(original, parent, map, copies, world);
            foreach (var c in copies) RepointReferences(c, map);
            foreach (var c in copies) c.OnCloned(map);
            return root;
        }
        finally
        {
            world.Lifecycle.EndBuild();
        }
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, CloneMap map, List<Component> copies, World world)
    {
        var copy = new GameObject(world, source.name) { layer = source.layer, tag = source.tag };
        if (!source.activeSelf) copy.SetActive(false);
        map.Add(source, copy);
        map.Add(source.transform, copy.transform);
        copy.transform.SetParent(parent, worldPositionStays: false);
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;

        foreach (var component in source.components)
        {
            if (component.IsDestroyed) continue;
            var clone = component.ShallowCopy();
            map.Add(component, clone);
            copies.Add(clone);
            copy.Attach(clone);
        }
        foreach (var child in source.transform.children)
            CopyTree(child.gameObject, copy.transform, map, copies, world);
        return copy;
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
                    var fresh = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) fresh.SetValue(map.Remap(array.GetValue(i)), i);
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

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (ReferenceFields.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsEngineReference(f.FieldType)) fields.Add(f);
            return ReferenceFields[type] = fields.ToArray();
        }
    }

    private static bool IsEngineReference(Type t)
    {
        if (IsEngineObject(t)) return true;
        if (t.IsArray) return IsEngineObject(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsEngineObject(t.GetGenericArguments()[0]);
    }

    private static bool IsEngineObject(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
}
