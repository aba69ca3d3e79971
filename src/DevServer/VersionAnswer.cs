/*
 * Builds the version answer as one JSON object on each call, reading the host's current settings,
 * passing the two path fields through the host, and letting the review flag override the audit
 * value.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevServer;

/// <summary>The answer to "version/check", from the settings in force.</summary>
internal static class VersionAnswer
{
    static readonly JsonSerializerOptions compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The review-mode API always answers as in review.</summary>
    public static string Json(DevServerHost host, bool review)
    {
        var s = host.Settings;
        var answer = new JsonObject
        {
            ["code"] = s.Code,
            ["audit"] = review ? 1 : s.Audit,
            ["auditApi"] = host.Absolute(s.AuditApi),
            ["testFlag"] = s.TestFlag,
            ["resversion"] = s.ResVersion,
            ["resPath"] = host.Absolute(s.ResPath),
            ["chatAppId"] = s.ChatAppId,
            ["errMsg"] = s.ErrMsg,
            ["aes"] = s.Aes,
            ["url"] = s.Url,
        };
        return answer.ToJsonString(compact);
    }
}
