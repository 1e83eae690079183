namespace Quiver.Platform;

/// <summary>Lets templates set a non-public field.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field out of templates.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotInTemplateAttribute : Attribute
{
}
