using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Deep copies of the values participants hand to a save, made on the game thread so that the worker
/// can serialise them while the game goes on changing the originals. A copy follows the serializer's
/// own view of each type (its members as <see cref="GameJson.Options"/> sees them): the members it
/// writes are copied, the rest are shared, so the text made from a copy is the text of the original at
/// the moment of the copy. Copying is far cheaper than writing JSON (no number formatting, no text).
/// A value the copier cannot follow (a custom converter or polymorphism over a mutable type, a
/// collection other than arrays, lists and dictionaries, a written member without a setter, serializer
/// callbacks, a graph deeper than <see cref="MaxDepth"/>) makes <see cref="TryCopy"/> return false and
/// the caller freezes that value another way. Plans are built once per type, on any thread;
/// <see cref="Prepare"/> builds them ahead, with the serializer's metadata they read.
/// </summary>
internal static class SaveValueCopier
{
    internal const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, Plan> s_plans = new();
    private static readonly ConcurrentDictionary<Type, bool> s_immutable = new();
    private static readonly MethodInfo s_containsReferences =
        typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;
    private static readonly Func<object, object> s_memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    /// <summary>A copy of <paramref name="value"/> that shares nothing the serializer writes and may change; false when the value cannot be followed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryCopy(object value, out object? copy)
    {
        try
        {
            copy = Copy(value, 0);
            return true;
        }
        catch (CannotCopyException)
        {
            copy = null;
            return false;
        }
    }

    /// <summary>
    /// Builds the plans of <paramref name="type"/> and of the types its written members, elements and
    /// values declare, and the serializer's metadata of each, so that a later copy finds them ready.
    /// Any thread; failures are left for the save itself to meet.
    /// </summary>
    public static void Prepare(Type type)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>();
        pending.Push(type);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (!seen.Add(next) || next == typeof(object) || next.IsAbstract || next.IsInterface || next.ContainsGenericParameters) continue;
            try
            {
                GameJson.Options.GetTypeInfo(next);
                foreach (var child in PlanFor(next).DeclaredChildren) pending.Push(child);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
            }
        }
    }

    /// <summary>
    /// A made-up value of <paramref name="type"/> (built without running its constructors, its written
    /// members filled a few levels deep), or null. Copying and serialising samples on the worker
    /// compiles the code those steps run, so the game thread's first save finds it compiled. Any thread.
    /// </summary>
    public static object? Sample(Type type, int depth = 0)
    {
        if (depth > 3 || type == typeof(object) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) return null;
        if (type == typeof(string)) return "sample";
        if (Nullable.GetUnderlyingType(type) is { } underlying) return Sample(underlying, depth);
        if (type.IsSZArray)
        {
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, 1);
            if (Sample(elementType, depth + 1) is { } element && elementType.IsInstanceOfType(element)) array.SetValue(element, 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            var elementType = type.GetGenericArguments()[0];
            if (Sample(elementType, depth + 1) is { } element && elementType.IsInstanceOfType(element)) list.Add(element);
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return Activator.CreateInstance(type);
        var sample = RuntimeHelpers.GetUninitializedObject(type);
        if (PlanFor(type) is ObjectPlan plan) plan.Fill(sample, depth);
        return sample;
    }

    /// <summary>True for values that can never change once handed over: strings, parsed JSON values and structs made only of such.</summary>
    public static bool IsImmutable(Type type)
    {
        if (type == typeof(string) || type == typeof(JsonElement)) return true;
        if (!type.IsValueType) return false;
        return s_immutable.GetOrAdd(type, static t =>
        {
            if (!(bool)s_containsReferences.MakeGenericMethod(t).Invoke(null, null)!) return true;
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.FieldType == t || !IsImmutable(field.FieldType)) return false;
            }
            return true;
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static object Copy(object value, int depth)
    {
        if (depth > MaxDepth) throw new CannotCopyException();
        return PlanFor(value.GetType()).Copy(value, depth);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static object? CopyMember(object? value, int depth) => value is null ? null : Copy(value, depth + 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Plan PlanFor(Type type) => s_plans.TryGetValue(type, out var plan) ? plan : s_plans.GetOrAdd(type, Build(type));

    private static Plan Build(Type type)
    {
        if (IsImmutable(type)) return Plan.Immutable;
        if (type.IsSZArray) return new ArrayPlan(type.GetElementType()!);
        if (type.IsGenericType && !type.ContainsGenericParameters)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>)) return (Plan)Activator.CreateInstance(typeof(ListPlan<>).MakeGenericType(arguments))!;
            if (definition == typeof(Dictionary<,>))
            {
                return IsImmutable(arguments[0])
                    ? (Plan)Activator.CreateInstance(typeof(DictionaryPlan<,>).MakeGenericType(arguments))!
                    : Plan.Unsupported;
            }
        }
        JsonTypeInfo info;
        try
        {
            info = GameJson.Options.GetTypeInfo(type);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return Plan.Unsupported;
        }
        if (info.Kind != JsonTypeInfoKind.Object || info.PolymorphismOptions is not null
            || typeof(IJsonOnSerializing).IsAssignableFrom(type) || typeof(IJsonOnSerialized).IsAssignableFrom(type))
        {
            return Plan.Unsupported;
        }
        var members = new List<JsonPropertyInfo>();
        foreach (var member in info.Properties)
        {
            if (member.Get is null || IsImmutable(member.PropertyType)) continue;
            if (member.Set is null) return Plan.Unsupported;
            members.Add(member);
        }
        return new ObjectPlan(members.ToArray());
    }

    private sealed class CannotCopyException : Exception
    {
    }

    private abstract class Plan
    {
        public static readonly Plan Immutable = new ImmutablePlan();
        public static readonly Plan Unsupported = new UnsupportedPlan();

        /// <summary>The types this plan's members, elements or values are declared as (for <see cref="Prepare"/>).</summary>
        public virtual IEnumerable<Type> DeclaredChildren => [];

        public abstract object Copy(object value, int depth);
    }

    private sealed class ImmutablePlan : Plan
    {
        public override object Copy(object value, int depth) => value;
    }

    private sealed class UnsupportedPlan : Plan
    {
        public override object Copy(object value, int depth) => throw new CannotCopyException();
    }

    /// <summary>A class or struct: a member-wise clone whose written members that may change are copied in turn.</summary>
    private sealed class ObjectPlan(JsonPropertyInfo[] members) : Plan
    {
        public override IEnumerable<Type> DeclaredChildren => members.Select(static m => m.PropertyType);

        public void Fill(object sample, int depth)
        {
            foreach (var member in members)
            {
                if (Sample(member.PropertyType, depth + 1) is { } child && member.PropertyType.IsInstanceOfType(child)) member.Set!(sample, child);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override object Copy(object value, int depth)
        {
            var clone = s_memberwiseClone(value);
            foreach (var member in members)
            {
                var child = member.Get!(clone);
                if (child is not null) member.Set!(clone, CopyMember(child, depth));
            }
            return clone;
        }
    }

    private sealed class ArrayPlan(Type elementType) : Plan
    {
        private readonly bool _elementsImmutable = IsImmutable(elementType);

        public override IEnumerable<Type> DeclaredChildren => [elementType];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override object Copy(object value, int depth)
        {
            var clone = (Array)((Array)value).Clone();
            if (_elementsImmutable) return clone;
            if (clone is object?[] references)
            {
                for (int i = 0; i < references.Length; i++) references[i] = CopyMember(references[i], depth);
            }
            else
            {
                for (int i = 0; i < clone.Length; i++) clone.SetValue(CopyMember(clone.GetValue(i), depth), i);
            }
            return clone;
        }
    }

    private sealed class ListPlan<T> : Plan
    {
        private static readonly bool s_elementsImmutable = IsImmutable(typeof(T));

        public override IEnumerable<Type> DeclaredChildren => [typeof(T)];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override object Copy(object value, int depth)
        {
            var clone = new List<T>((List<T>)value);
            if (s_elementsImmutable) return clone;
            for (int i = 0; i < clone.Count; i++) clone[i] = (T)CopyMember(clone[i], depth)!;
            return clone;
        }
    }

    private sealed class DictionaryPlan<TKey, TValue> : Plan
        where TKey : notnull
    {
        private static readonly bool s_valuesImmutable = IsImmutable(typeof(TValue));

        public override IEnumerable<Type> DeclaredChildren => [typeof(TValue)];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override object Copy(object value, int depth)
        {
            var source = (Dictionary<TKey, TValue>)value;
            var clone = new Dictionary<TKey, TValue>(source, source.Comparer);
            if (s_valuesImmutable) return clone;
            foreach (var (key, item) in source) clone[key] = (TValue)CopyMember(item, depth)!;
            return clone;
        }
    }
}
