using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Events;

namespace Platform.Scenes;

/// <summary>
/// Turns a field-by-field copy of a component into an independent one: references to objects and
/// components of the cloned tree move to their copies, and arrays, lists, events and [Serializable]
/// records of the project get copies of their own (a shared settings record would let a clone change
/// its template). Everything else (materials, meshes, dictionaries, outside objects) stays shared.
/// Runs only when objects are cloned, never per frame.
/// </summary>
internal static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly MethodInfo ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void FixCopy(SceneComponent copy, CloneMap map)
    {
        var copied = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        FixFields(copy, map, copied);
    }

    private static void FixFields(object target, CloneMap map, Dictionary<object, object> copied)
    {
        foreach (FieldInfo field in FieldsOf(target.GetType()))
        {
            object? value = field.GetValue(target);
            if (value == null)
                continue;
            object fixedValue = CopyValue(value, map, copied);
            if (!ReferenceEquals(fixedValue, value))
                field.SetValue(target, fixedValue);
        }
    }

    private static object CopyValue(object value, CloneMap map, Dictionary<object, object> copied)
    {
        if (value is SceneObject or SceneComponent)
            return map.TryGet(value, out object? mapped) ? mapped! : value;
        if (value is string or Delegate || value.GetType().IsValueType)
            return value;
        if (copied.TryGetValue(value, out object? done))
            return done;

        object copy;
        switch (value)
        {
            case ICopiedWithObject own:
                copy = own.CopyForClone();
                copied.Add(value, copy);
                return copy;
            case Array array:
                Array arrayCopy = (Array)array.Clone();
                copied.Add(value, arrayCopy);
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < arrayCopy.Length; i++)
                    {
                        object? item = arrayCopy.GetValue(i);
                        if (item != null)
                            arrayCopy.SetValue(CopyValue(item, map, copied), i);
                    }
                }
                return arrayCopy;
        }

        Type type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var listCopy = (IList)Activator.CreateInstance(type, source.Count)!;
            copied.Add(value, listCopy);
            foreach (object? item in source)
                listCopy.Add(item == null ? null : CopyValue(item, map, copied));
            return listCopy;
        }
        if (IsProjectRecord(type))
        {
            copy = ShallowCopy.Invoke(value, null)!;
            copied.Add(value, copy);
            FixFields(copy, map, copied);
            return copy;
        }
        return value;
    }

    private static bool IsProjectRecord(Type type) =>
        type.IsClass && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>The instance fields of a type and its bases, without the component base's own state.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? k = t; k != null && k != typeof(SceneComponent) && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericParameter)
                    fields.Add(f);
            }
        }
        return [.. fields];
    });
}
