namespace Flingfall.Engine;

/// <summary>Marks a non-public field as component data: scene files set it and cloning copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of scene data and cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotDataFieldAttribute : Attribute { }

/// <summary>
/// A list or array field that must hold at least one entry: a scene or template file that leaves it empty
/// (or out) is refused with the field named, instead of failing later in play.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AtLeastOneAttribute : Attribute { }
