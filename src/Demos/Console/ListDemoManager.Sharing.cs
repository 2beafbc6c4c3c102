/*
 * Builds the rows that share an image to social apps, query campaigns, handle invite bonuses and
 * log a test event. The share rows read the text fields at the top of the group, where codes such
 * as "1" choose the campaign type, scene and media. ShareImage turns the bundled texture into PNG
 * bytes and Base64 text, and WriteShareImage puts the bytes in a file for the calls that take a
 * path. The outcome of a share arrives later through Shared or ShareFailed, which add a line to
 * the screen log.
 */
using Stormkins.Engine.Assets;
using Stormkins.Engine.Logging;

namespace OrvixNS;

public partial class ListDemoManager
{
    /// <summary>The share image in the resources folder, and the file it is written to.</summary>
    public const string ShareImageAsset = "demoappshare";
    public const string ShareImageFile = "demoappshare.jpeg";

    private IEnumerable<DemoControlRow> SharingRows()
    {
        yield return F("活动类型（分享/邀请）：", () => appSharedCampaignType, v => appSharedCampaignType = v);
        yield return F("分享入口：", () => appSharedEntrance, v => appSharedEntrance = v);
        yield return F("标题：", () => appSharedTitle, v => appSharedTitle = v);
        yield return F("描述：", () => appSharedDescription, v => appSharedDescription = v);
        // One field serves several apps, each with its own code: "1" picks the WeChat timeline,
        // "2" the QQ zone and "3" the Weibo super group. Other text falls back to the session
        // scene, or to the normal scene for Weibo, so "2" shares to a WeChat session.
        yield return F("分享朋友圈：", () => appSharedTimeline, v => appSharedTimeline = v);
        yield return F("分享小程序：", () => appSharedMiniProgram, v => appSharedMiniProgram = v);
        yield return F("分享文件：", () => appSharedFile, v => appSharedFile = v);
        yield return B("share to wechat", ShareToWechat);
        yield return B("share to qq", () =>
        {
            EngineLog.Info("share to qq");
            var image = ShareImage();
            // The QQ call takes a file path, so the image has to be on disk before the share
            // opens.
            var path = WriteShareImage(image.Png);
            Sdk.openShareToQQ(appSharedEntrance, new OrvixQQSharedData(CampaignType, appSharedTitle, appSharedDescription, shareWebPageUrl,
                appSharedTimeline == "2" ? OrvixAppSharedScene.Zone : OrvixAppSharedScene.Session, OrvixAppSharedMediaType.Image, path), Shared, ShareFailed);
        });
        yield return B("share to weibo", () =>
        {
            EngineLog.Info("share to weibo");
            var path = WriteShareImage(ShareImage().Png);
            Sdk.openShareToWeibo(appSharedEntrance, new OrvixWeiboSharedData(CampaignType, appSharedDescription,
                appSharedTimeline == "3" ? OrvixAppSharedScene.superGroup : OrvixAppSharedScene.weiboNormal, OrvixAppSharedMediaType.Image, path), Shared, ShareFailed);
        });
        yield return B("share to XHS", () =>
        {
            EngineLog.Info("share to XHS");
            var path = WriteShareImage(ShareImage().Png);
            Sdk.openShareToXHS(appSharedEntrance, new OrvixXHSSharedData(CampaignType, appSharedTimeline, appSharedDescription,
                OrvixAppSharedScene.xhs, OrvixAppSharedMediaType.Image, path), Shared, ShareFailed);
        });
        foreach (var (label, get) in new (string, Func<OrvixSdk, OrvixAppSharedCampaignInfo?>)[]
        {
            ("getSharedCampaignInfo", s => s.getSharedCampaignInfo()), ("getInvitedCampaignInfo", s => s.getInvitedCampaignInfo()),
        })
        {
            yield return B(label, () =>
            {
                Add("call " + label + ":");
                // A null result fails the press after its "call" line has been logged, so none of
                // the detail lines below appear.
                var info = get(Sdk) ?? throw new InvalidOperationException("the SDK returned no campaign information");
                Add("campaign type: " + info.campaignType);
                Add("name: " + info.name);
                Add("startTime: " + Text(info.startTime));
                Add("endTime: " + Text(info.endTime));
            });
        }
        yield return B("fetchInviteBonusList", () =>
        {
            Add("fetch invite bonus list");
            Sdk.fetchInviteBonusList(categories =>
            {
                Add("fetch bonus success");
                foreach (var c in categories)
                {
                    Add("total: " + Text(c.total));
                    Add("category: " + c.category);
                    Add("bonusList: \n");
                    // A null bonus list counts as empty: the category still shows its total, name
                    // and heading, with no entries beneath.
                    foreach (var bonus in c.bonusList ?? []) Add(Json(bonus));
                }
            }, e => Add("fetch bonus list failed: code: " + Text(e.domainCode) + " msg: " + e.domainMessage));
        });
        yield return F("inviteId:", () => inviteId, v => inviteId = v);
        yield return F("pkey:", () => pkey, v => pkey = v);
        yield return B("acceptBonus", () =>
        {
            Add("call accept bonus");
            Sdk.acceptInviteBonus(inviteId, pkey, () => Add("获取奖励成功"), e => Add("获取奖励失败: code: " + Text(e.domainCode) + "msg: " + e.domainMessage));
        });
        yield return B("log test event", () =>
        {
            Add("call log test event");
            // The values are a string, an integer and both booleans, so one press sends an event
            // with mixed value types.
            Sdk.logCustomEvent("testCustomEvent", new Dictionary<string, object?>
            {
                ["stringValue"] = "hello", ["numberValue"] = 1234567, ["boolValueTrue"] = true, ["boolValueFalse"] = false,
            });
        });
    }

    /// <summary>
    /// The comparison is exact: "1" means invite, and other text, an empty field or "1" with a
    /// space included, means share.
    /// </summary>
    private OrvixAppSharedCampaignType CampaignType => appSharedCampaignType == "1" ? OrvixAppSharedCampaignType.invite : OrvixAppSharedCampaignType.share;

    private void Shared() => Add("分享成功");

    private void ShareFailed(OrvixSDKError e) => Add("分享失败: " + e.clientMessage);

    private void ShareToWechat()
    {
        EngineLog.Info("share to wechat");
        Sdk.openShareToFacebook("entrance", new OrvixOverseaSahreData("imagePath"), Shared, ShareFailed);
        var image = ShareImage();
        var media = new OrvixWechatSharedMediaObject();
        // The mini program takes precedence over the file option. With both fields at "1" the
        // media is a mini program and no file is written; with just the file field at "1" the
        // image goes by path, and otherwise as Base64 text.
        var miniProgram = appSharedMiniProgram == "1";
        if (miniProgram) media.setMiniProgram(shareWebPageUrl, shareMiniProgramId, null);
        else if (appSharedFile == "1") media.setImage(null, WriteShareImage(image.Png));
        else media.setImage(image.Base64, null);
        // The media type here must agree with the setter used on the media object above, which is
        // why both depend on miniProgram. The Base64 image is passed in each case, so it is
        // prepared even for a mini program.
        var data = new OrvixWechatSharedData(CampaignType, appSharedTitle, appSharedDescription, image.Base64,
            appSharedTimeline == "1" ? OrvixAppSharedScene.Timeline : OrvixAppSharedScene.Session,
            miniProgram ? OrvixAppSharedMediaType.MiniProgram : OrvixAppSharedMediaType.Image, media);
        Sdk.openShareToWechat(appSharedEntrance, data, Shared, ShareFailed);
        // Marks the return of the call, not the end of the share; the result comes through the
        // callbacks.
        EngineLog.Info("end share to wechat");
    }

    /// <summary>The share image as PNG bytes and as their Base64 text.</summary>
    private (byte[] Png, string Base64) ShareImage()
    {
        // A missing asset throws here, before a file is written, and the press ends with this
        // message.
        var texture = Resources.LoadTexture(ShareImageAsset) ?? throw new InvalidOperationException($"the share image \"{ShareImageAsset}\" is not in the resources folder");
        // Encodes a copy with its own pixel array, so the loaded texture is left untouched.
        var png = ImageEncoder.EncodePng(DeCompress(texture));
        // Both values hold the same image. Base64 uses 4 characters for 3 bytes, so 300 bytes
        // become 400 characters.
        return (png, Convert.ToBase64String(png));
    }

    /// <summary>Writes the share image file unless it is there already; its path.</summary>
    private string WriteShareImage(byte[] png)
    {
        var path = PersistentDataPathForFile(ShareImageFile);
        // When the file exists the bytes passed in are ignored, so a changed share image takes
        // effect here once the old file has been removed.
        if (!File.Exists(path))
        {
            // The stream is closed at the end of this block, before the path is returned, so the
            // share call gets a finished file.
            using var file = File.Create(path);
            file.Write(png);
        }
        return path;
    }
}
