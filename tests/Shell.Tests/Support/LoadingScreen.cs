/*
 * Builds the object tree that LoadingCanvas searches, without the shipped screen files, and lets
 * tests read and press it. Create makes the objects and adds LoadingCanvas to the finished tree.
 * The properties look their objects up again at each read, so they show the current state and need
 * no refresh. Confirm and Cancel go through Press to the button's own click.
 */
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Shell.Tests.Support;

/// <summary>
/// A loading screen built in code with every object the loading canvas looks up, read and pressed
/// through those objects as a player would see and press them.
/// </summary>
public sealed class LoadingScreen
{
    /// <summary>
    /// Paths start below the root, because Find is called on it. They must match the names used in
    /// Create, which in turn must be those LoadingCanvas looks for.
    /// </summary>
    private const string Bottom = "Bg/Root/BottomInfo/";
    private const string Question = "Bg/Root/QuestionPanel";

    private LoadingScreen(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    public static LoadingScreen Create()
    {
        var root = new SceneObject("LoadingCanvas");
        root.AddComponent<Canvas>();
        // Child returns the new object, so nested calls go one level deeper each time: the canvas
        // holds Bg, and Bg holds Root.
        var layout = Child(Child(root, "Bg"), "Root");
        Child(layout, "AgeHint").AddComponent<Button>();
        var ageContent = Child(layout, "AgeHintContent");
        ageContent.AddComponent<Button>();
        // A second Bg, under AgeHintContent; it does not clash with the outer one because paths
        // name the parents too.
        Child(ageContent, "Bg").AddComponent<ScrollView>();
        var bottom = Child(layout, "BottomInfo");
        Child(Child(bottom, "HealthBar"), "HealthFill").AddComponent<UiImage>();
        Child(bottom, "MainInfo").AddComponent<UiText>();
        Child(bottom, "SupInfo").AddComponent<UiText>();
        var question = Child(layout, "QuestionPanel");
        Child(question, "Content").AddComponent<UiText>();
        var buttons = Child(question, "BtnRoot");
        foreach (var name in new[] { "ConfirmBtn", "CancelBtn" })
        {
            var button = Child(buttons, name);
            button.AddComponent<Button>();
            Child(button, "Text").AddComponent<UiText>();
        }
        // Added last, so the component finds its whole tree when it is created.
        root.AddComponent<LoadingCanvas>();
        return new LoadingScreen(root);
    }

    public string MainInfo => Text(Bottom + "MainInfo");
    public string SupInfo => Text(Bottom + "SupInfo");
    /// <summary>
    /// Progress is the fill amount of the bar's image, not a number kept by this class.
    /// </summary>
    public float Progress => Root.Find(Bottom + "HealthBar/HealthFill")!.GetComponent<UiImage>()!.FillAmount;

    /// <summary>
    /// ActiveInHierarchy also turns false when a parent is hidden, which matches what a player
    /// sees.
    /// </summary>
    public bool QuestionShown => Root.Find(Question)!.ActiveInHierarchy;
    public string QuestionText => Text(Question + "/Content");
    public string ConfirmLabel => Text(Question + "/BtnRoot/ConfirmBtn/Text");
    public bool CancelShown => Root.Find(Question + "/BtnRoot/CancelBtn")!.ActiveInHierarchy;
    public string CancelLabel => Text(Question + "/BtnRoot/CancelBtn/Text");

    /// <summary>The question as one line: "text [confirm|cancel]", or "[confirm]" alone without a cancel button.</summary>
    public string QuestionLine => QuestionText + " [" + ConfirmLabel + (CancelShown ? "|" + CancelLabel : "") + "]";

    public void Confirm() => Press("ConfirmBtn");
    public void Cancel() => Press("CancelBtn");

    private void Press(string name)
    {
        // A player cannot press a hidden question, so a press at the wrong moment fails with this
        // message instead of clicking unseen.
        Assert.True(QuestionShown, "no question is shown");
        Root.Find(Question + "/BtnRoot/" + name)!.GetComponent<Button>()!.Click();
    }

    /// <summary>
    /// A missing object or text component ends in a null reference exception, so a wrong path fails
    /// the test rather than reading as empty text.
    /// </summary>
    private string Text(string path) => Root.Find(path)!.GetComponent<UiText>()!.Text;

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        return child;
    }
}
