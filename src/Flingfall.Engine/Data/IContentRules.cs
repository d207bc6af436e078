namespace Flingfall.Engine;

/// <summary>
/// A component whose fields must agree with each other or with the objects they name (a path needs two
/// points, a hazard its particles). The loader asks every such component once all fields of its file are
/// set, and a fault refuses the file like any other, with the file, the object and the field.
/// </summary>
public interface IContentRules
{
    void CheckContent(ContentFaults faults);
}

/// <summary>Collects what <see cref="IContentRules.CheckContent"/> finds wrong, one field at a time.</summary>
public sealed class ContentFaults
{
    readonly Action<string, string> add;

    public ContentFaults(Action<string, string> add) => this.add = add;

    /// <summary><paramref name="field"/> is the component's own field name, as the file writes it.</summary>
    public void Add(string field, string message) => add(field, message);

    /// <summary>
    /// A count that sizes a buffer, or an angle, must lie within the limits a sane file keeps to (a line of
    /// two billion points or a field of view past 180 degrees is a slip of the keyboard, not a design).
    /// </summary>
    public void Within(string field, double value, double min, double max)
    {
        if (!(value >= min && value <= max))
            add(field, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"must be from {min} to {max}, is {value}"));
    }
}
