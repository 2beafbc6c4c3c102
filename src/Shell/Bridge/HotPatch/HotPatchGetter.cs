using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Net;

namespace Bridge;

/// <summary>
/// Client of the publisher's hot-patch service: posts the player's identity to "/getBunble" and hands
/// the server manifest (or why there is none) to one of two delegates. The service addresses come from
/// the build settings; their secrets are kept but never logged or sent.
/// </summary>
public class HotPatchGetter : Singleton<HotPatchGetter>
{
    private const string ApiPath = "/getBunble";
    private const double RequestTimeoutSeconds = 15;

    private static Dictionary<string, EnvInfo>? allEnvs;
    static HotPatchGetter() => ClassWideState.Register(typeof(HotPatchGetter), ResetEnvironments);

    private static Dictionary<string, EnvInfo> AllEnvs => allEnvs ??= BuildEnvironments(BuildSettings.Current);

    /// <summary>
    /// Asks the service which content applies; a frame-stepped task that calls exactly one of
    /// <paramref name="success"/> and <paramref name="fail"/>, once, before it ends.
    /// </summary>
    public IEnumerator GetHotPatchJson(bool isDebug, int gameVersionCode, Action<HotPatchResp>? success, Action<ApiError>? fail)
    {
        var baseInfo = GetBaseInfo();
        var url = GetHost(baseInfo.gameId, isDebug) + ApiPath;
        EngineLog.Info("NuvelGettinmgHotPath get hot update url:" + url);
        var req = new HotPatchReq
        {
            timestamp = NowTimestamp(),
            os = baseInfo.os ?? "",
            gameId = baseInfo.gameId ?? "",
            puid = baseInfo.puid ?? "",
            pnVersion = ParsePnVersion(baseInfo.pnVersion),
            gameVresion = gameVersionCode,
            distributor = baseInfo.distributor ?? "",
            pn = baseInfo.pn ?? "",
        };
        var json = JsonRecord.ToJson(req);
        EngineLog.Info("NuvelGettingHotPatch ready to get the hot patch " + url + " " + json);
        yield return InternalHttpPost(url, json, success, fail);
    }

    /// <summary>The service address for the facade's game ID (the argument is only logged), or the test service's.</summary>
    public string GetHost(string? gameId, bool isDebug)
    {
        if (isDebug) return AllEnvs["test"].host;
        var cgi = SDK.Cgi;
        var known = cgi is not null && AllEnvs.ContainsKey(cgi);
        // The game ID is public (it travels in every request); the environment's secret is not logged.
        EngineLog.Info($"try get host, gameId : {gameId}, isDebug : {isDebug}, cgi : {cgi}, is allEnvs contains this cgi : {known}");
        return known ? AllEnvs[cgi!].host : "";
    }

    public BaseInfo GetBaseInfo() => new(SDK.Cgi, SDK.Pn, SDK.Os, SDK.Puid, SDK.PnVersion, SDK.Distributor);

    private static int NowTimestamp() => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private static int ParsePnVersion(string? pnVersion)
    {
        if (int.TryParse(pnVersion, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        EngineLog.Warning($"package version \"{pnVersion}\" is not a decimal integer; sending 0");
        return 0;
    }

    private IEnumerator InternalHttpPost(string url, string jsonBody, Action<HotPatchResp>? success, Action<ApiError>? fail)
    {
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(jsonBody), "application/json");
        request.TimeoutSeconds = RequestTimeoutSeconds;
        // A reply is read into memory and may end up in a dialog: one past the cap fails like a broken reply.
        request.MaxBodyBytes = BuildSettings.Current.HotPatchReplyMaxBytes;
        request.Send();
        yield return request;

        if (request.Result != WebRequestResult.Success || request.ResponseCode >= 400)
        {
            EngineLog.Error("http request failed");
            EngineLog.Error(request.Error ?? "");
            fail?.Invoke(ApiError.HttpError((int)request.ResponseCode, request.Error));
            yield break;
        }

        var text = request.Text ?? "";
        var result = ReadEnvelope(text);
        // A success without a payload is as unreadable as no envelope at all.
        if (result?.state is null || (result.state.code == 0 && result.data is null)) fail?.Invoke(ApiError.JsonFormatError(text));
        else if (result.state.code != 0) fail?.Invoke(ApiError.ReturnError(result.state));
        else success?.Invoke(result.data!);
    }

    private static HotPatchApiResult? ReadEnvelope(string text)
    {
        try
        {
            return JsonRecord.FromJson<HotPatchApiResult>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Dictionary<string, EnvInfo> BuildEnvironments(BuildSettings settings)
    {
        var envs = new Dictionary<string, EnvInfo>(StringComparer.Ordinal);
        envs["test"] = new EnvInfo("test", settings.HotPatchTestHost, "");
        envs["editor"] = new EnvInfo("editor", settings.HotPatchTestHost, settings.HotPatchEditorSecret);
        envs["quorlane_stormkins"] = new EnvInfo("quorlane_stormkins", settings.HotPatchProductionHost, settings.HotPatchProductionSecret);
        envs["quorlane_stormkinsdy"] = new EnvInfo("quorlane_stormkinsdy", settings.HotPatchProductionHost, settings.HotPatchProductionSecret);
        foreach (var game in settings.HotPatchGames)
        {
            if (string.IsNullOrEmpty(game.GameId) || envs.ContainsKey(game.GameId)) continue;
            var host = string.IsNullOrEmpty(game.Host) ? settings.HotPatchProductionHost : game.Host.TrimEnd('/');
            envs[game.GameId] = new EnvInfo(game.GameId, host, game.Secret);
        }
        return envs;
    }

    internal static void ResetEnvironments() => allEnvs = null;
}
