/*
 * Compiles delegates that read and write a component's member chain as a Vector4, so sampling a
 * bound property needs no reflection. On a cache miss, For calls Build, which walks the chain,
 * checks the leaf type and the write path, and joins the ToV4 and From converters to the member
 * accesses. A chain that fails these checks yields an error text, which is cached like a success.
 * PoseMixer asks for the access while binding, then uses Get and Set as it samples and applies.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Quiver.Platform;

/// <summary>
/// Compiled read and write access to a chain of fields or properties of a component ("material.color"),
/// seen as up to four float channels. Built once per component type and chain, then shared.
/// </summary>
internal sealed class MemberAccess
{
    public required Func<Component, Vector4> Get;
    public required Action<Component, Vector4> Set;
    /// <summary>1 for a float, 2 to 4 for vectors and colours.</summary>
    public required int Channels;

    private static readonly ConcurrentDictionary<(Type, string), (MemberAccess? access, string? error)> Cache = new();

    public static MemberAccess? For(Type type, string chain, out string? error)
    {
        // Threads that miss together may each run Build, but one result is stored and all of them
        // receive it.
        var r = Cache.GetOrAdd((type, chain), static key => Build(key.Item1, key.Item2));
        error = r.error;
        return r.access;
    }

    /// <summary>
    /// DeclaredOnly suits FindMember, which climbs the base types itself; that also reaches private
    /// members of base classes, which a lookup on the derived type would not return.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static (MemberAccess?, string?) Build(Type type, string chain)
    {
        var component = Expression.Parameter(typeof(Component), "c");
        // owners[i] is the expression that holds members[i], so owners is one longer than members
        // and ends with the leaf. The cast is needed because the delegates take a plain Component.
        var owners = new List<Expression> { Expression.Convert(component, type) };
        var members = new List<MemberInfo>();
        foreach (var part in chain.Split('.'))
        {
            var ownerType = owners[^1].Type;
            var m = FindMember(ownerType, part);
            if (m is null) return (null, $"{ownerType.Name} has no field or readable property \"{part}\"");
            members.Add(m);
            owners.Add(Expression.MakeMemberAccess(owners[^1], m));
        }
        var leaf = owners[^1];
        int channels = ChannelCount(leaf.Type);
        if (channels == 0) return (null, $"\"{chain}\" is a {leaf.Type.Name}; animate float, colour or vector members");
        // Checks from the leaf backwards. Changing a field of a struct only alters a copy, so the
        // member holding that struct must be writable too; a member holding a class instance may
        // be read-only.
        for (int i = members.Count - 1; i >= 0; i--)
        {
            if (!Writable(members[i])) return (null, $"\"{members[i].Name}\" of {members[i].DeclaringType?.Name} cannot be written");
            if (!owners[i].Type.IsValueType) break; // writes stop at the first object reference
        }

        var getter = Expression.Lambda<Func<Component, Vector4>>(
            Expression.Call(typeof(MemberAccess).GetMethod(nameof(ToV4), new[] { leaf.Type })!, leaf), component);
        var value = Expression.Parameter(typeof(Vector4), "v");
        // The converter is found by name, so a new leaf type needs an entry in ChannelCount, a
        // ToV4 overload and a From method whose suffix matches Short.
        var converted = Expression.Call(typeof(MemberAccess).GetMethod("From" + Short(leaf.Type))!, value);
        var setter = Expression.Lambda<Action<Component, Vector4>>(
            AssignChain(owners, members, members.Count - 1, converted), component, value);
        return (new MemberAccess { Get = getter.Compile(), Set = setter.Compile(), Channels = channels }, null);
    }

    /// <summary>Assigns <paramref name="value"/> to members[i] of owners[i]; value-type owners are copied, changed and written back.</summary>
    private static Expression AssignChain(List<Expression> owners, List<MemberInfo> members, int i, Expression value)
    {
        // For "offset.X" with a Vector3 offset, this builds tmp1 = c.offset, tmp1.X = value,
        // c.offset = tmp1. The recursion ends at owners[0] at the latest, since a component is a
        // reference type.
        var owner = owners[i];
        if (!owner.Type.IsValueType) return Expression.Assign(Expression.MakeMemberAccess(owner, members[i]), value);
        var tmp = Expression.Variable(owner.Type, "tmp" + i);
        return Expression.Block(new[] { tmp },
            Expression.Assign(tmp, owner),
            Expression.Assign(Expression.MakeMemberAccess(tmp, members[i]), value),
            AssignChain(owners, members, i - 1, tmp));
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        // The most derived declaration wins when a base class has a member of the same name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, Flags);
            if (f is not null && !f.IsLiteral) return f;
            var p = t.GetProperty(name, Flags);
            if (p is not null && p.GetMethod is not null && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    /// <summary>
    /// A non-public setter counts as writable.
    /// </summary>
    private static bool Writable(MemberInfo m) => m switch
    {
        FieldInfo f => !f.IsInitOnly,
        PropertyInfo p => p.SetMethod is not null,
        _ => false,
    };

    /// <summary>
    /// Zero marks a type that cannot be animated, such as int or bool.
    /// </summary>
    private static int ChannelCount(Type t) =>
        t == typeof(float) || t == typeof(double) ? 1
        : t == typeof(Vector2) ? 2
        : t == typeof(Vector3) ? 3
        : t == typeof(Vector4) || t == typeof(Color) ? 4
        : 0;

    private static string Short(Type t) => t == typeof(float) ? "Float" : t == typeof(double) ? "Double" : t.Name;

    public static Vector4 ToV4(float v) => new(v, 0, 0, 0);
    /// <summary>
    /// Doubles pass through float, so a value read and written back keeps only float precision.
    /// </summary>
    public static Vector4 ToV4(double v) => new((float)v, 0, 0, 0);
    public static Vector4 ToV4(Vector2 v) => new(v.X, v.Y, 0, 0);
    public static Vector4 ToV4(Vector3 v) => new(v, 0);
    public static Vector4 ToV4(Vector4 v) => v;
    public static Vector4 ToV4(Color c) => new(c.r, c.g, c.b, c.a);
    public static float FromFloat(Vector4 v) => v.X;
    public static double FromDouble(Vector4 v) => v.X;
    public static Vector2 FromVector2(Vector4 v) => new(v.X, v.Y);
    public static Vector3 FromVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    public static Vector4 FromVector4(Vector4 v) => v;
    public static Color FromColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
