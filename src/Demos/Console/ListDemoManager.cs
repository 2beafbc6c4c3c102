using System.Globalization;
using System.Numerics;
using Bridge;
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Gui;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Java;
using Stormkins.Engine.Json;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Platform;
using Stormkins.Engine.Rendering;

namespace OrvixNS;

/// <summary>
/// A developer console that drives the native SDK bridge by hand: a log pane of its own lines at the top,
/// a small item bag, and a scrolling column with a button or a text field for every bridge feature. At
/// start it installs the bridge's listeners, so native events land in its log and its item bag too.
/// </summary>
public partial class ListDemoManager : Component
{
    /// <summary>Ends every screen-log entry in the log pane.</summary>
    public const string LogSeparator = "\n*************\n";

    /// <summary>When false the GUI pass only notes that the console is not in front.</summary>
    public static bool onFront = true;

    static ListDemoManager() => ClassWideState.Register(typeof(ListDemoManager), () => onFront = true);

    public List<string> logs = new();
    public Dictionary<string, int> playerPackages = new();
    public int maxLogsCount = 30;

    /// <summary>The catalogue from the last successful item fetch; the purchase rows follow it.</summary>
    public List<OrvixSDKPaymentItemDetails>? OrvixSDKPaymentItemDetails;

    public int buttonWith = 300;
    public int buttonHeight = 80;
    public string myGameContentVersion = "1.0";
    public Vector2 btnScrollPosition, logScrollPosition;
    public int totalScrollHeight = 1000;
    public bool showAmazonGift;

    public string language = "", phoneNum = "", authCode = "", inviteCode = "", email = "", password = "", name = "", idCard = "",
        queryAmount = "", pageType = "", csEmail = "", accountType = "", accountName = "", cloudCacheUid = "", cloudCacheVersion = "",
        cloudCacheData = "", appSharedEntrance = "", appSharedTitle = "", appSharedDescription = "", appSharedTimeline = "",
        appSharedMiniProgram = "", appSharedFile = "", appSharedCampaignType = "", globalEventKey = "", globalEventValue = "",
        inviteId = "", pkey = "";

    public string rankPageString = "1", rankSizeString = "1";

    /// <summary>Settings of the developer build: the web page and the mini-program the share rows point at.</summary>
    public string shareWebPageUrl = "https://stormkins.example/share";
    public string shareMiniProgramId = "gh_stormkins_demo";

    /// <summary>SDK order IDs already granted into the item bag.</summary>
    private HashSet<string> hasSendedSdkOrders = new(StringComparer.Ordinal);

    private int _screenWidth, _screenHeight;
    private List<DemoControlRow>? _rowsBefore, _rowsAfter;
    private List<OrvixSDKPaymentItemDetails>? _purchaseRowsFor;
    private List<DemoControlRow> _purchaseRows = new();
    private readonly List<(string Label, RectF Rect)> _layout = new();

    private static OrvixSdk Sdk => OrvixSdk.getInstance();

    /// <summary>The control rows in column order, the purchase rows of the cached catalogue included.</summary>
    internal IReadOnlyList<DemoControlRow> Rows
    {
        get
        {
            EnsureRows();
            return [.. _rowsBefore!, .. _purchaseRows, .. _rowsAfter!];
        }
    }

    /// <summary>Where the last GUI pass put each row, in the column's content coordinates.</summary>
    internal IReadOnlyList<(string Label, RectF Rect)> LastLayout => _layout;

    /// <summary>
    /// Where the last GUI pass drew a row on the screen (the <paramref name="occurrence"/>-th of that label),
    /// scrolled as the column is now; null when there is no such row.
    /// </summary>
    public RectF? RowOnScreen(string label, int occurrence = 0)
    {
        var rows = _layout.Where(r => r.Label == label).Select(r => r.Rect).ToList();
        // The column's content starts where its frame does, so only the scroll moves a row.
        return occurrence < rows.Count ? rows[occurrence] with { Y = rows[occurrence].Y - btnScrollPosition.Y } : null;
    }

    /// <summary>Scrolls the column so the row comes to where the first row stands at the top, as far as the column goes.</summary>
    public void ScrollToRow(string label, int occurrence = 0)
    {
        var rows = _layout.Where(r => r.Label == label).ToList();
        if (occurrence < rows.Count) btnScrollPosition.Y = rows[occurrence].Rect.Y - _layout[0].Rect.Y;
    }

    protected override void OnStarted()
    {
        EngineLog.Info("Start");
        var screen = Owner.World.Screen;
        _screenWidth = screen.Width;
        _screenHeight = screen.Height;
        buttonWith = _screenWidth / 2;
        buttonHeight = _screenHeight / 13;
        btnScrollPosition = Vector2.Zero;
        logScrollPosition = Vector2.Zero;
        hasSendedSdkOrders = new HashSet<string>(StringComparer.Ordinal);
        InstallListeners();
    }

    /// <summary>Touch scrolling: a finger below the top quarter moves the column, above it the log pane.</summary>
    protected override void OnFrame()
    {
        var touches = Gui.Touches;
        if (touches.Count == 0 || touches[0].Phase != TouchPhase.Moved) return;
        var touch = touches[0];
        if (touch.Position.Y < 3 * (Owner.World.Screen.Height / 4))
        {
            btnScrollPosition.Y += touch.Delta.Y;
        }
        else
        {
            logScrollPosition.X -= touch.Delta.X;
            logScrollPosition.Y += touch.Delta.Y;
        }
    }

    protected override void OnGui()
    {
        if (!onFront)
        {
            EngineLog.Info("no on front return");
            return;
        }
        while (logs.Count > maxLogsCount) logs.RemoveAt(0);

        var w = Owner.World.Screen.Width;
        var h = Owner.World.Screen.Height;
        var labelStyle = new GuiStyle { Background = Color.Clear, TextColor = Color.White, FontSize = 30, WordWrap = true };
        var fieldStyle = new GuiStyle(Gui.Skin.TextField) { TextColor = Color.White, FontSize = 30, WordWrap = true };
        var buttonStyle = new GuiStyle(Gui.Skin.Button) { Alignment = GuiAlignment.MiddleCenter, TextColor = Color.White, FontSize = 28, WordWrap = true };

        DrawLogPane(w, h, labelStyle);
        Gui.Label(new RectF(buttonWith + 10, h / 4 + 15, w - 20 - buttonWith, 150), PackagesText(), labelStyle);
        DrawColumn(w, h, labelStyle, fieldStyle, buttonStyle);
    }

    /// <summary>The screen log newest first. The content grows with the text, so a full log still scrolls to its oldest line.</summary>
    private void DrawLogPane(int w, int h, GuiStyle labelStyle)
    {
        Gui.Box(new RectF(0, 0, w, h / 4), "", LogPanel);
        var text = string.Concat(Enumerable.Reverse(logs).Select(line => line + LogSeparator));
        var height = MathF.Max(2000, Gui.TextHeight(text, w - 15, labelStyle) + 20);
        logScrollPosition = Gui.BeginScrollView(new RectF(5, 0, w - 5, h / 4), logScrollPosition, new RectF(5, 0, w - 10, height));
        Gui.Label(new RectF(5, 0, w - 15, MathF.Max(h / 4, height)), text, labelStyle);
        Gui.EndScrollView();
    }

    /// <summary>A darker panel behind the log pane, so the log reads apart from the column below.</summary>
    private static readonly GuiStyle LogPanel = new() { Background = Color.FromHex("#0b0f20") };

    private string PackagesText() =>
        "player packages:\n" + string.Concat(playerPackages.Select(p => p.Key + " : " + p.Value.ToString(CultureInfo.InvariantCulture) + " \n"));

    private void DrawColumn(int w, int h, GuiStyle labelStyle, GuiStyle fieldStyle, GuiStyle buttonStyle)
    {
        btnScrollPosition = Gui.BeginScrollView(new RectF(0, h / 4 + 5, w, h - h / 4), btnScrollPosition, new RectF(0, h / 4 + 5, w, totalScrollHeight));
        _layout.Clear();
        var y = h / 4 + 15 + buttonHeight;
        var last = y;
        foreach (var row in Rows)
        {
            last = y;
            var rect = new RectF(0, y, buttonWith, buttonHeight);
            _layout.Add((row.Label, rect));
            if (row.IsField)
            {
                Gui.Label(new RectF(0, y, 130, buttonHeight), row.Label, labelStyle);
                var typed = Gui.TextField(new RectF(130, y, buttonWith - 130, buttonHeight), row.Read!(), fieldStyle);
                row.Write!(typed);
            }
            else if (Gui.Button(rect, row.Label, buttonStyle))
            {
                Press(row);
            }
            y += buttonHeight + 10;
        }
        Gui.EndScrollView();
        totalScrollHeight = last + 100;
    }

    /// <summary>
    /// Runs a press. A bridge call that raises, or a field that does not parse, ends the press with one
    /// error line, on the screen and in the engine log; the screen goes on drawing.
    /// </summary>
    internal void Press(DemoControlRow row)
    {
        try
        {
            row.Press!();
        }
        catch (Exception ex)
        {
            var line = $"press \"{row.Label}\" failed: {ex.Message}";
            Add(line);
            EngineLog.Error("ListDemoManager: " + line);
        }
    }

    private void EnsureRows()
    {
        _rowsBefore ??= RowsBeforePurchases();
        _rowsAfter ??= RowsAfterPurchases();
        if (ReferenceEquals(_purchaseRowsFor, OrvixSDKPaymentItemDetails)) return;
        _purchaseRowsFor = OrvixSDKPaymentItemDetails;
        _purchaseRows = (OrvixSDKPaymentItemDetails ?? []).Select(item => PurchaseRow(item.itemID)).ToList();
    }

    /// <summary>Appends a line to the screen log.</summary>
    internal void Add(string? line) => logs.Add(line ?? "");

    public void giveItem(string? itemID)
    {
        var id = itemID ?? "";
        playerPackages[id] = playerPackages.TryGetValue(id, out var count) ? count + 1 : 1;
        Add("add item to player's package " + id);
    }

    public void removeItem(string? itemID)
    {
        var id = itemID ?? "";
        if (playerPackages.TryGetValue(id, out var count))
        {
            if (count > 1) playerPackages[id] = count - 1;
            else playerPackages.Remove(id);
        }
        Add("remove item from player's package " + id);
    }

    /// <summary>A readable copy of a texture. Textures here keep their pixels in memory, so the copy is of those.</summary>
    public Texture DeCompress(Texture source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new Texture(source.Width, source.Height, (byte[])source.Pixels.Clone(), source.Name) { Smooth = source.Smooth };
    }

    /// <summary>Where the console writes its share image: beside the app's data folder, as the phone's share sheets expect.</summary>
    public string PersistentDataPathForFile(string filename)
    {
        string folder;
        if (BuildSettings.Current.SdkAdapter == nameof(SDK_iOS))
        {
            var path = Application.PersistentDataPath;
            path = path[..Math.Max(0, path.Length - 5)];
            return Path.Combine(CutAtLastSlash(path), "Documents", filename);
        }
        folder = BuildSettings.Current.SdkAdapter == nameof(SDK_Android) ? Application.PersistentDataPath : Application.DataPath;
        return Path.Combine(CutAtLastSlash(folder), filename);
    }

    private static string CutAtLastSlash(string path)
    {
        var cut = path.LastIndexOf('/');
        return cut < 0 ? path : path[..cut];
    }

    /// <summary>The same conversion as the bridge's: a "java.util.HashMap" of Java strings.</summary>
    public JavaObject CreateJavaMapFromDictionary(Dictionary<string, string> parameters) => OrvixAndroid.CreateJavaMapFromDictainary(parameters);

    /// <summary>A record as JSON for the screen log; a session token is never shown.</summary>
    internal static string Json(object? record)
    {
        var json = JsonRecord.ToJson(record);
        return json.Contains("\"sessionToken\"", StringComparison.Ordinal) ? JsonValue.Serialize(MaskSessionTokens(JsonValue.Parse(json))) : json;
    }

    private static object? MaskSessionTokens(object? value)
    {
        switch (value)
        {
            case Dictionary<string, object?> map:
                foreach (var key in map.Keys.ToList())
                    map[key] = key == "sessionToken" && map[key] is string { Length: > 0 } ? "***" : MaskSessionTokens(map[key]);
                return map;
            case List<object?> list:
                for (var i = 0; i < list.Count; i++) list[i] = MaskSessionTokens(list[i]);
                return list;
            default:
                return value;
        }
    }

    internal static string Text(bool value) => value ? "True" : "False";

    internal static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Plain decimal integer parsing; text that does not parse fails the press before its call.</summary>
    internal static int ParseInt(string text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"{what} \"{text}\" is not a whole number");
}
