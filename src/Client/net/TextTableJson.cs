using System.Text.Encodings.Web;
using System.Text.Json;

namespace Client;

/// <summary>Delimited text to a JSON array of arrays of strings, every field escaped.</summary>
static class TextTableJson
{
    static readonly JsonSerializerOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Convert(string text, string rowSeparator, string fieldSeparator)
    {
        if (rowSeparator.Length == 0 || fieldSeparator.Length == 0) throw new ArgumentException("row and field separators must not be empty");
        var rows = text.Split(rowSeparator[0]).Select(row => row.Split(fieldSeparator[0]));
        return JsonSerializer.Serialize(rows, options);
    }
}
