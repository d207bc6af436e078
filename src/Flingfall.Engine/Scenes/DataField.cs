namespace Flingfall.Engine;

/// <summary>Marks a non-public field as component data: scene files set it and cloning copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of scene data and cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotDataFieldAttribute : Attribute { }
