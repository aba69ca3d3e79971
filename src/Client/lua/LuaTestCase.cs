using System.Collections;
using NLua.Exceptions;

namespace Client;

/// <summary>
/// A developer's harness for script packs, placed in a scene of its own: it reads "/config.json",
/// "/version.json" and "/test.bytes" from the packaged data directory one after the other, then runs
/// the pack test.bytes in a fresh environment in place of the game's scripts and broadcasts code 1
/// with its text node. A file that cannot be read, a damaged pack or a script error of the pack's
/// entry modules ends it with one error line. It is not part of the shipped flow.
/// </summary>
public sealed class LuaTestCase : Component
{
    public static readonly string[] Files = { "/config.json", "/version.json", "/test.bytes" };

    public Node? text;
    public bool IsEditor = true;

    protected override void OnFirstFrame() => StartRoutine(Run());

    IEnumerator Run()
    {
        byte[] bytes = [];
        foreach (var file in Files)
        {
            var path = Engine.EngineLoop.Current.Device.PackagedDataDir.Replace('\\', '/') + file;
            var request = WebRequest.Get(UIUtil.AbsoluteUri(path));
            yield return request.Send();
            using (request)
            {
                if (request.Result != WebRequestResult.Success)
                {
                    Util.LogError("test case file cannot be read: " + path + " " + request.Error);
                    yield break;
                }
                bytes = request.Bytes;
            }
        }
        Util.LogError("测试用例");
        if (!GameLua.Instance.InputBytes(bytes, true)) yield break;
        try { GameLua.Instance.Start(); }
        catch (LuaScriptException e)
        {
            // the message's first line names the chunk and line; the traceback follows it
            Util.LogError("test case scripts failed: " + e.Message.Split('\n')[0]);
            yield break;
        }
        GameLua.Brocast(1, text);
    }
}
