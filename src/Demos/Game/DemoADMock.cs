/*
 * Plays adverts by switching scene objects on and off, and reports closes and clicks through the
 * callbacks given to the show call. Reward and interstitial adverts share one screen, entry and
 * click callback; the native advert keeps its own entry and click callback. Closing clears that
 * state, so later clicks report nothing. The banner has no callbacks.
 */
using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace OrvixNS;

/// <summary>Mock ad screens (full screen, banner, native) for callers that show adverts without an ad network.</summary>
public class DemoADMock : Component
{
    public UiText? fullScreenText;
    public Button? btnClose;
    public SceneObject? fullScreen;
    public SceneObject? banner;
    public UiImage? native;

    public string? entry;
    public Action<string?, OrvixAdInfo>? click;
    public string? nativeEntry;
    public Action<string?>? onNativeClickEvent;

    public void ShowReward(string? entry, Action<string?, OrvixAdInfo>? close, Action<string?, OrvixAdInfo>? click) =>
        ShowFullScreen("This is a mock reward AD", entry, close, click);

    public void ShowInterstitial(string? entry, Action<string?, OrvixAdInfo>? close, Action<string?, OrvixAdInfo>? click) =>
        ShowFullScreen("This is a mock interstitial AD", entry, close, click);

    private void ShowFullScreen(string message, string? shownEntry, Action<string?, OrvixAdInfo>? close, Action<string?, OrvixAdInfo>? shownClick)
    {
        if (fullScreenText is not null) fullScreenText.Text = message;
        entry = shownEntry;
        click = shownClick;
        fullScreen?.SetActive(true);
        btnClose?.OnClick.AddListener(() =>
        {
            fullScreen?.SetActive(false);
            // Reads the field, not the parameter, so the callback must run before the next line
            // clears it.
            close?.Invoke(entry, TestAdInfo());
            entry = null;
            click = null;
            // The button outlives the advert; a listener left on it would run again when the next
            // one is closed.
            btnClose.OnClick.RemoveAllListeners();
        });
    }

    public void BackgroundCkick() => click?.Invoke(entry, TestAdInfo());

    public void showBanner() => banner?.SetActive(true);

    public void closeBanner() => banner?.SetActive(false);

    public void ShowNative(string? entry, bool bottom, float offset, Action<string?>? close, Action<string?>? onNativeClick)
    {
        nativeEntry = entry;
        if (native is null) return;
        native.Owner.SetActive(true);
        onNativeClickEvent = onNativeClick;
        var rect = native.Owner.Rect;
        // Only the height changes: an offset of 20 gives 620 with bottom set and 1314 without.
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, bottom ? offset + 600 : 1334 - offset);
        var closeButton = NativeCloseButton();
        closeButton?.OnClick.AddListener(() =>
        {
            native.Owner.SetActive(false);
            close?.Invoke(nativeEntry);
            nativeEntry = null;
            closeButton.OnClick.RemoveAllListeners();
            onNativeClickEvent = null;
        });
    }

    /// <summary>
    /// Closes from code: unlike the close button, it drops the caller's close callback without
    /// invoking it.
    /// </summary>
    public void closeNative()
    {
        nativeEntry = null;
        NativeCloseButton()?.OnClick.RemoveAllListeners();
        native?.Owner.SetActive(false);
        onNativeClickEvent = null;
    }

    public void onNativeClick() => onNativeClickEvent?.Invoke(nativeEntry);

    /// <summary>
    /// Inactive children are included, so the button is found even while the panel is hidden.
    /// </summary>
    private Button? NativeCloseButton() => native?.Owner.GetComponentInChildren<Button>(includeInactive: true);

    private static OrvixAdInfo TestAdInfo() => new("test", "test", "test");
}
