using System.Text.Json;

namespace Flingfall.Engine.Data;

internal static class JsonReading
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
}

/// <summary>A bad value in content data; the builder turns it into a located <see cref="ContentError"/>.</summary>
internal sealed class ValueException(string message) : Exception(message);
