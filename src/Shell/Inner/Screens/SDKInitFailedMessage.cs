using Bridge.Logger;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;

/// <summary>
/// The message a device shows when the SDK could not be initialised or the login failed: on the loading
/// screen's backdrop, a question with "重试" and "退出". It is up until one of them is pressed.
/// </summary>
internal sealed class SDKInitFailedMessage
{
    public const string TemplatePath = "Prefabs/LoadingCanvas";
    public const string Text = "未能完成登录，游戏暂时无法开始。\n请检查网络后重试。";
    public const string RetryText = "重试";
    public const string QuitText = "退出";

    private SceneObject? screen;

    public bool IsShowing { get; private set; }

    /// <summary>Puts the question up; a retry takes the screen away first, so the SDK's own screens show over the scene again.</summary>
    public void Show(Action onRetry, Action onQuit)
    {
        if (!screen.Exists())
        {
            var template = Resources.LoadTemplate(TemplatePath);
            if (template is null)
            {
                Log.Error(nameof(SDKInitFailedMessage), $"the loading screen template \"{TemplatePath}\" is missing from the resources folder");
                return;
            }
            screen = template.Instantiate();
        }
        var canvas = screen.GetComponent<LoadingCanvas>()!;
        // Nothing is loading yet: an empty progress bar under the question would say otherwise.
        screen.Find(LoadingCanvas.BottomInfoPath)?.SetActive(false);
        IsShowing = true;
        canvas.ShowQuestion(Text, RetryText, () =>
        {
            IsShowing = false;
            SceneObject.Destroy(screen);
            screen = null;
            onRetry();
        }, true, QuitText, onQuit);
    }
}
