using System.Text.Json;

namespace Trackvale.Engine;

/// <summary>How the game reads the JSON it keeps (replay headers and end records, the score service's files).</summary>
public static class JsonFiles
{
    /// <summary>
    /// A key written twice in one object is an error of the document (a <see cref="JsonException"/> where it is read),
    /// rather than a fault found later, when the object is first looked into.
    /// </summary>
    public static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };
}
