using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quiver.Platform;

/// <summary>
/// A field or property templates can set. It is set by reflection at first; one set often (the template of a pooled
/// object, instantiated again and again) gets a compiled setter. Most members are set once or never (at boot), and
/// compiling a setter costs far more than a few reflective sets.
/// </summary>
internal sealed class FieldMember
{
    private const int CompileAfter = 8;
    private readonly FieldInfo? mField;
    private readonly PropertyInfo? mProperty;
    private Action<object, object?>? mCompiled;
    private int mSets;

    public FieldMember(FieldInfo field)
    {
        mField = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public FieldMember(PropertyInfo property)
    {
        mProperty = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (mCompiled is { } compiled)
        {
            compiled(target, value);
            return;
        }
        // a boxed struct must be written in place, which only reflection does
        var declaring = (mField?.DeclaringType ?? mProperty!.DeclaringType)!;
        if (!declaring.IsValueType && Interlocked.Increment(ref mSets) >= CompileAfter)
        {
            mCompiled = Compile(declaring);
            mCompiled(target, value);
            return;
        }
        try
        {
            if (mField is not null) mField.SetValue(target, value);
            else mProperty!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // a setter's own refusal reads as the setter threw it, as it does through the compiled form
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    private Action<object, object?> Compile(Type declaring)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        Expression member = mField is not null
            ? Expression.Field(Expression.Convert(o, declaring), mField)
            : Expression.Property(Expression.Convert(o, declaring), mProperty!);
        var body = Expression.Assign(member, Expression.Convert(v, Type));
        return Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }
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
                map.TryAdd(f.Name, new FieldMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                var set = p.SetMethod;
                if (set is null || !set.IsPublic || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(NotInTemplateAttribute))) continue;
                if (set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit))) continue;
                map.TryAdd(p.Name, new FieldMember(p));
            }
        }
        return map;
    }
}
