
namespace Client;

/// <summary>String helpers of the scripts.</summary>
public static class StringTool
{
    public static string[] Split(string str, char c) => str.Split(c);

    public static string PathCorrect(string path) => path.Replace('\\', '/');
}
