using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Formats;

/// <summary>How the client and the local server write JSON and read JSON that comes from outside.</summary>
public static class JsonText
{
    static readonly JsonDocumentOptions strict = new() { AllowDuplicateProperties = false };
    static readonly UTF8Encoding strictUtf8 = new(false, true);

    /// <summary>No white space, and non-ASCII text as it is rather than escaped.</summary>
    public static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// JSON from outside — server answers, downloaded files: a member given twice fails the parse with
    /// <see cref="JsonException"/> like any other malformed text, instead of failing later, at the first
    /// lookup, with an exception the reader does not expect.
    /// </summary>
    public static JsonNode? ParseOutside(string json) => JsonNode.Parse(json, documentOptions: strict);

    /// <summary>
    /// JSON bytes from outside, as <see cref="ParseOutside(string)"/>; bytes that are not UTF-8 fail
    /// the parse with <see cref="JsonException"/> too, instead of failing later, when a name is read.
    /// </summary>
    public static JsonNode? ParseOutside(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith(Encoding.UTF8.Preamble)) json = json[3..];
        string text;
        try { text = strictUtf8.GetString(json); }
        catch (DecoderFallbackException e) { throw new JsonException("the text is not UTF-8: " + e.Message, e); }
        return ParseOutside(text);
    }
}
