namespace Client;

public static class SpecialUtil
{
    /// <summary>Rows at the first character of c11, fields at the first of c22; line ends are left as they are.</summary>
    public static string Text2Json(string version_text, string c11, string c22) =>
        TextTableJson.Convert(version_text, c11, c22);
}
