using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Text;
using Stormkins.Engine.Ui;

namespace Shell.Tests.Support;

/// <summary>The player's own screen templates, scenes and pictures in a test world, with the UI installed.</summary>
public static class ShippedScreens
{
    private static readonly string Source = Path.Combine(AppContext.BaseDirectory, "Player", "Resources");
    private static readonly Lazy<Font> SharedFont = new(() =>
        Font.Load(Path.Combine(AppContext.BaseDirectory, "Player", "Fonts", "WenQuanYiMicroHei.ttf")));

    /// <summary>Copies the shipped resources into the world's resources folder (tests may then overwrite
    /// single assets) and installs the UI, so clicks go through layout and hit tests as for a person.</summary>
    public static void Install(ShellWorld w)
    {
        foreach (var file in Directory.GetFiles(Source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(w.ResourcesDir, Path.GetRelativePath(Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        Resources.ClearCache();
        UiSystem.Install(w.World, SharedFont.Value);
    }

    public static SceneObject Instantiate(string templatePath) =>
        Resources.LoadTemplate(templatePath)?.Instantiate() ?? throw new InvalidOperationException($"no template {templatePath}");

    /// <summary>Clicks the button at the object path and steps the frames the press and release take.</summary>
    public static void Click(ShellWorld w, string objectPath)
    {
        Assert.True(UiSystem.ClickPath(objectPath), $"no active button at {objectPath}");
        w.Step(2);
    }

    public static T Get<T>(SceneObject root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");
}
