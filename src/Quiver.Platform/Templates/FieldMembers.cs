using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quiver.Platform;

/// <summary>A field or property templates can set, with a cached setter.</summary>
internal sealed class FieldMember
{
    public FieldMember(string name, Type type, Action<object, object?> set)
    {
        Name = name;
        Type = type;
        Set = set;
    }

    public string Name { get; }
    public Type Type { get; }
    public Action<object, object?> Set { get; }
}

/// <summary>
/// The settable members of a type: public instance fields and settable properties, and non-public fields
/// marked [SerializeField], declared below <see cref="Component"/> (the base's own state is not template data).
/// </summary>
internal static class FieldMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldMember>> Cache = new();

    public static IReadOnlyDictionary<string, FieldMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    private static IReadOnlyDictionary<string, FieldMember> Build(Type type)
    {
        var map = new Dictionary<string, FieldMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotInTemplateAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                map.TryAdd(f.Name, new FieldMember(f.Name, f.FieldType, FieldSetter(f)));
            }
            foreach (var p in t.GetProperties(flags))
            {
                var set = p.SetMethod;
                if (set is null || !set.IsPublic || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotInTemplateAttribute))) continue;
                if (set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit))) continue;
                map.TryAdd(p.Name, new FieldMember(p.Name, p.PropertyType, PropertySetter(p)));
            }
        }
        return map;
    }

    private static Action<object, object?> FieldSetter(FieldInfo f)
    {
        // a boxed struct must be written in place, which only reflection does
        if (f.DeclaringType!.IsValueType) return f.SetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var body = Expression.Assign(Expression.Field(Expression.Convert(o, f.DeclaringType), f), Expression.Convert(v, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }

    private static Action<object, object?> PropertySetter(PropertyInfo p)
    {
        if (p.DeclaringType!.IsValueType) return p.SetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var body = Expression.Assign(Expression.Property(Expression.Convert(o, p.DeclaringType), p), Expression.Convert(v, p.PropertyType));
        return Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }
}
