namespace Client;

public static class EncodeUtil
{
    /// <summary>Rows at the first character of c11, fields at the first of c22, after "\r\n" becomes "\n".</summary>
    public static string Text2Json(string version_text, string c11, string c22) =>
        TextTableJson.Convert(version_text.Replace("\r\n", "\n"), c11, c22);
}
