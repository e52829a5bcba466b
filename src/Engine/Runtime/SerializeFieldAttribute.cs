namespace Sinkhole.Engine.Runtime;

/// <summary>
/// Marks a private field as part of a component's authored data, so that Instantiate copies it.
/// Public fields are copied anyway; other private fields start from their initialisers in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>
/// Marks a static field as run state that every new host resets (to null or its type's default,
/// or to a new empty instance when the field's type has a parameterless constructor).
/// Static fields of engine-object or delegate type on components are reset without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ResetOnHostStartAttribute : Attribute
{
}
