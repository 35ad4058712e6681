namespace Sightline.Engine;

/// <summary>Keeps a public field or property out of templates and out of Instantiate's copy.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute
{
}
