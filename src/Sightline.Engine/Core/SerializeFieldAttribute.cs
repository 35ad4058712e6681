namespace Sightline.Engine;

/// <summary>Lets templates set a non-public field and makes Instantiate copy it, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
