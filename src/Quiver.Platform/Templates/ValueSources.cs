using System.Collections;

namespace Quiver.Platform;

/// <summary>The objects of one copy being built, so internal references resolve into that copy.</summary>
internal sealed class BuildContext
{
    public BuildContext(int nodes) => Objects = new GameObject[nodes];
    public readonly GameObject[] Objects;
}

/// <summary>Produces a field's value for one copy.</summary>
internal abstract class ValueSource
{
    public abstract object? Get(BuildContext ctx);
}

/// <summary>An immutable value (number, text, vector, colour, enum, asset) shared by every copy.</summary>
internal sealed class ConstantSource : ValueSource
{
    public ConstantSource(object? value) => Value = value;
    public object? Value { get; }
    public override object? Get(BuildContext ctx) => Value;
}

/// <summary>An object of the template (or one of its components), taken from the copy being built.</summary>
internal sealed class ReferenceSource : ValueSource
{
    private readonly int mNode;
    private readonly Type? mComponent;

    /// <param name="component">null for a GameObject field.</param>
    public ReferenceSource(int node, Type? component)
    {
        mNode = node;
        mComponent = component;
    }

    public override object? Get(BuildContext ctx)
    {
        var go = ctx.Objects[mNode];
        if (mComponent is null) return go;
        if (mComponent == typeof(Transform)) return go.transform;
        return go.GetComponent(mComponent);
    }
}

/// <summary>A fresh array per copy, so copies never share a mutable list.</summary>
internal sealed class ArraySource : ValueSource
{
    private readonly Type mElement;
    private readonly ValueSource[] mItems;

    public ArraySource(Type element, ValueSource[] items)
    {
        mElement = element;
        mItems = items;
    }

    public override object? Get(BuildContext ctx)
    {
        var a = Array.CreateInstance(mElement, mItems.Length);
        for (int i = 0; i < mItems.Length; i++) a.SetValue(mItems[i].Get(ctx), i);
        return a;
    }
}

internal sealed class ListSource : ValueSource
{
    private readonly Type mListType;
    private readonly ValueSource[] mItems;

    public ListSource(Type listType, ValueSource[] items)
    {
        mListType = listType;
        mItems = items;
    }

    public override object? Get(BuildContext ctx)
    {
        var list = (IList)Activator.CreateInstance(mListType, mItems.Length)!;
        foreach (var s in mItems) list.Add(s.Get(ctx));
        return list;
    }
}

/// <summary>A nested plain class or struct, made fresh per copy and filled field by field.</summary>
internal sealed class ObjectSource : ValueSource
{
    private readonly Type mType;
    private readonly FieldAssignment[] mFields;

    public ObjectSource(Type type, FieldAssignment[] fields)
    {
        mType = type;
        mFields = fields;
    }

    public override object? Get(BuildContext ctx)
    {
        var o = Activator.CreateInstance(mType)!;
        foreach (var f in mFields) f.Member.Set(o, f.Source.Get(ctx));
        return o;
    }
}

internal readonly record struct FieldAssignment(FieldMember Member, ValueSource Source);
