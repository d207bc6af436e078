namespace Flingfall.Engine;

/// <summary>A fault in a content file: which file, which object (by path) and which field.</summary>
public sealed record ContentError(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString() =>
        $"{File}: {(ObjectPath.Length > 0 ? $"object '{ObjectPath}'" : "top level")}{(Field.Length > 0 ? $", field '{Field}'" : "")}: {Message}";
}

public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(string.Join("\n", errors.Select(e => e.ToString())))
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}
