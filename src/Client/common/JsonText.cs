using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// JSON from outside — server answers, downloaded files: a member given twice fails the parse with
/// <see cref="JsonException"/> like any other malformed text, instead of failing later, at the first
/// lookup, with an exception the reader does not expect.
/// </summary>
static class StrictJson
{
    static readonly JsonDocumentOptions options = new() { AllowDuplicateProperties = false };

    public static JsonNode? Parse(string json) => JsonNode.Parse(json, documentOptions: options);
}
