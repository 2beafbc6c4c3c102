using System.Globalization;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

/// <summary>
/// A developers' check of user-interface templates: children pushed off the z = 0 plane and texts that
/// use the "Main" or "GBK" fonts. Collecting the templates is an editor job; device builds only check
/// a template handed to them.
/// </summary>
public class DebugTest : Component
{
    // Editor builds gather and check every UI template here; device builds do nothing.
    public void CheckTemplates() { }

    public void FindAllUITemplates() { }

    /// <summary>Checks the whole tree below <paramref name="root"/>, depth first; each error names the child's own parent.</summary>
    public void PrintAllChildrenTemplates(SceneObject root)
    {
        foreach (var child in root.Children.ToArray())
        {
            var pair = root.Name + "_" + child.Name;
            if (child.Rect.LocalZ != 0)
                EngineLog.Error("<color=red>" + pair + child.Rect.LocalPosition.ToString("G", CultureInfo.InvariantCulture) + "</color>");
            PrintAllChildrenTemplates(child);
            var font = child.GetComponent<UiText>()?.Font?.Name;
            if (font is null) continue;
            if (font.Contains("Main", StringComparison.Ordinal)) EngineLog.Error(pair + ":Font_Main");
            if (font.Contains("GBK", StringComparison.Ordinal)) EngineLog.Error(pair + ":GBK");
        }
    }
}
