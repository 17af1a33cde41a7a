/*
 * Makes copied components refer to the copied nodes and components instead of the template's.
 * RemapFields takes a map from template object to copy and rewrites matching fields by reflection,
 * using the field list that ReferenceFields caches per component type. The map has to be complete
 * beforehand, since a reference missing from it stays as it is.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RoriVevu.Engine.Scenes;

/// <summary>Points node and component references of copied components at their copies.</summary>
internal static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static void RemapFields(Dictionary<object, object> map)
    {
        foreach (KeyValuePair<object, object> kv in map)
        {
            if (kv.Value is not Component copy) continue;
            foreach (FieldInfo f in ReferenceFields(copy.GetType()))
            {
                object? v = f.GetValue(copy);
                if (v == null) continue;
                if (v is SceneNode or Component)
                {
                    // A target outside the map, such as a node that was not copied, keeps its
                    // reference.
                    if (map.TryGetValue(v, out object? m)) f.SetValue(copy, m);
                }
                else if (v is IList list && IsNodeList(f.FieldType))
                {
                    // Lists are copied so the template and the copy can change independently.
                    IList fresh = v is Array arr ? (IList)arr.Clone() : (IList)Activator.CreateInstance(v.GetType())!;
                    if (v is not Array) foreach (object? item in list) fresh.Add(item);
                    for (int i = 0; i < fresh.Count; i++)
                        if (fresh[i] is { } item && map.TryGetValue(item, out object? mi)) fresh[i] = mi;
                    f.SetValue(copy, fresh);
                }
            }
        }
    }

    private static bool IsNodeList(Type t)
    {
        // Only arrays and fields declared exactly as List qualify; a field declared as a list
        // interface stays shared with the template.
        Type? elem = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return elem != null && (elem == typeof(SceneNode) || typeof(Component).IsAssignableFrom(elem));
    }

    private static FieldInfo[] ReferenceFields(Type t) => FieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // GetFields does not return private fields of base classes, so the walk visits each level
        // itself. It stops before Component, leaving Node and the enabled flag alone.
        for (Type? cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType == typeof(SceneNode) || typeof(Component).IsAssignableFrom(f.FieldType) || IsNodeList(f.FieldType))
                    list.Add(f);
            }
        }
        return list.ToArray();
    });
}
