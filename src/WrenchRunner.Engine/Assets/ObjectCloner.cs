using System.Collections;
using System.Reflection;

namespace WrenchRunner.Engine;

/// <summary>Marks a component field that holds run-time state and is left at its default in copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}

/// <summary>
/// Implemented by plain objects kept in component fields that each copy of an object tree must own
/// (not share): the cloner asks them for a copy, passing a function that maps references into the copy.
/// </summary>
public interface ICopiedWithObject
{
    object CopyFor(Func<object?, object?> remap);
}

/// <summary>
/// Copies an object tree that has no template factory: every component is re-created with its
/// fields copied. References to objects, transforms and components inside the copied tree point at
/// their copies; other references are shared (except <see cref="ICopiedWithObject"/> ones, which are
/// copied); lists and arrays are copied; delegates and [NotCloned] fields are not copied.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Clone(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, null, map);
        foreach (var (source, target) in map)
        {
            if (source is Component sc) CopyFields(sc, (Component)target, map);
        }
        return copy;
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, parent, source.ActiveSelf)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            TemplateFactory = source.TemplateFactory,
        };
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroying) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children) CloneTree(child.GameObject, copy.Transform, map);
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(source.GetType()))
        {
            var value = field.GetValue(source);
            field.SetValue(target, Remap(value, field.FieldType, map));
        }
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        var type = value.GetType();
        if (type.IsValueType || value is string) return value;
        if (value is ICopiedWithObject owned) return owned.CopyFor(v => Remap(v, typeof(object), map));
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), element, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) copy.Add(Remap(item, element, map));
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                    if (f.Name.Contains("k__BackingField", StringComparison.Ordinal) && f.FieldType.IsValueType && f.IsInitOnly) continue;
                    list.Add(f);
                }
            }
            return s_fields[type] = list.ToArray();
        }
    }
}
