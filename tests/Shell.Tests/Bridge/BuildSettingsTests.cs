/*
 * Checks how BuildSettings loads the settings file copied beside the tests, lays override text
 * over a loaded instance, and prints itself. Each test loads that file afresh, so the literals
 * here have to agree with the shipped values: a changed host, adapter name or idle timeout there
 * needs the same change here.
 */
using System.Text.Json;
using Bridge;

namespace Shell.Tests.Settings;

public class BuildSettingsTests
{
    // The player's file, copied beside the tests.
    private static string ShippedFile => Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);

    [Fact]
    public void The_shipped_file_reads_with_every_value_in_its_documented_form()
    {
        var s = BuildSettings.Load(ShippedFile);
        Assert.Matches("^https://", s.HotPatchTestHost);
        Assert.Matches("^https://", s.HotPatchProductionHost);
        // Secrets, the password and the application id are matched by shape, so swapping one for
        // another of the same form keeps this test passing.
        Assert.Matches("^[0-9a-f]{32}$", s.HotPatchEditorSecret);
        Assert.Matches("^[0-9a-f]{32}$", s.HotPatchProductionSecret);
        Assert.Matches("^[a-z]{2}[0-9]{6}$", s.ArchivePassword);
        Assert.Matches("^[0-9a-f]{32}$", s.AnalyticsAppId);
        Assert.Matches("^https://", s.AnalyticsReceiverUrl);
        Assert.All(new[] { s.JavaPluginClass, s.JavaAdClass, s.JavaAccountUiClass, s.JavaLifeCycleClass, s.JavaPushClass, s.JavaPermissionPurposeClass, s.JavaMarketingClass },
            name => Assert.Matches(@"^[a-z]+(\.[a-z]+)+\.[A-Z]\w+$", name));
        Assert.Equal("SDK_Empty", s.SdkAdapter);
        // No production key ships; the dev-only key of content/keys is there, trusted only when a run turns it on.
        Assert.Equal("", s.CodeSigningPublicKey);
        // The import is itself the check: a key text it cannot read throws and fails the test. The
        // empty block only disposes the imported key.
        using (CodeSignature.ImportPublicKey(s.DevCodeSigningPublicKey)) { }
        Assert.False(s.TrustDevCodeSigningKey);
        Assert.Equal(60, s.DownloadIdleTimeoutSeconds);
    }

    [Fact]
    public void Overrides_replace_only_the_keys_they_name()
    {
        var shipped = BuildSettings.Load(ShippedFile);
        var s = shipped.WithOverrides("""{ "HotPatchProductionHost": "http://127.0.0.1:5000", "DownloadIdleTimeoutSeconds": 5 }""");
        Assert.Equal("http://127.0.0.1:5000", s.HotPatchProductionHost);
        Assert.Equal(5, s.DownloadIdleTimeoutSeconds);
        Assert.Equal(shipped.ArchivePassword, s.ArchivePassword);
        Assert.Equal(shipped.HotPatchTestHost, s.HotPatchTestHost);
        // WithOverrides has to return a separate instance; if it wrote into the loaded one, this
        // host would now read as the local address.
        Assert.Equal("https://hotpatch.stormkins.example", shipped.HotPatchProductionHost);
    }

    [Theory]
    [InlineData("""{ "ArchivPassword": "x" }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "DownloadIdleTimeoutSeconds": "soon" }""")]
    [InlineData("""{ not json""")]
    public void A_misspelt_key_or_a_wrong_value_is_refused(string overrides)
    {
        var shipped = BuildSettings.Load(ShippedFile);
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json throws
        // for text that is not JSON, as in the last row.
        Assert.ThrowsAny<JsonException>(() => shipped.WithOverrides(overrides));
    }

    [Fact]
    public void The_text_form_masks_every_secret()
    {
        var s = BuildSettings.Load(ShippedFile);
        var text = s.ToString();
        Assert.DoesNotContain(s.HotPatchEditorSecret, text);
        Assert.DoesNotContain(s.HotPatchProductionSecret, text);
        Assert.DoesNotContain(s.ArchivePassword, text);
        // The label stays and the value becomes "(set)", so the text still tells that a value is
        // present; hosts are printed in full.
        Assert.Contains("ArchivePassword=(set)", text);
        Assert.Contains("HotPatchProductionHost=https://hotpatch.stormkins.example", text);
        Assert.Contains("DevCodeSigningPublicKey=(set)", text);
    }
}
