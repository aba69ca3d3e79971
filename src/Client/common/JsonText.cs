using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>How the client writes JSON and reads JSON that comes from outside.</summary>
static class JsonText
{
    static readonly JsonDocumentOptions strict = new() { AllowDuplicateProperties = false };

    /// <summary>No white space, and non-ASCII text as it is rather than escaped.</summary>
    public static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// JSON from outside — server answers, downloaded files: a member given twice fails the parse with
    /// <see cref="JsonException"/> like any other malformed text, instead of failing later, at the first
    /// lookup, with an exception the reader does not expect.
    /// </summary>
    public static JsonNode? ParseOutside(string json) => JsonNode.Parse(json, documentOptions: strict);
}
