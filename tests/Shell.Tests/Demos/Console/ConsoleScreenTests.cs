/*
 * Drives the console through a ConsoleRig and checks what it draws and how it takes input. Each
 * test builds its own rig, changes console fields or sends presses, typed text, wheel or touch
 * input, and then lets the shell run one or more passes, because changes to the log, the catalogue
 * or the input show up in the layout, the trimmed log and the scroll offsets after a pass. Results
 * are read from the console's log, LastLayout, the drawn texts and the recorded Java calls. Tests
 * that count log lines clear the log first, since start-up writes lines of its own.
 */
using System.Numerics;
using Bridge;
using OrvixNS;
using Stormkins.Engine;
using Stormkins.Engine.Java;
using Stormkins.Engine.Platform;

namespace Shell.Tests.Orvix.Demo;

/// <summary>The console's screen: its log pane, its column's geometry, scrolling, typing and failed presses.</summary>
public class ConsoleScreenTests
{
    [Fact]
    public void After_31_lines_the_next_pass_keeps_the_newest_30_and_shows_them_newest_first()
    {
        using var rig = new ConsoleRig();
        rig.Console.logs.Clear();
        for (var i = 1; i <= 31; i++) rig.Console.logs.Add("line " + i);

        rig.Shell.Step();

        Assert.Equal(30, rig.Console.logs.Count);
        Assert.Equal("line 2", rig.Console.logs[0]);
        // The pane is drawn as one text holding all the lines, so the first text that starts with
        // "line " is the whole pane.
        var pane = rig.Shell.World.Draw.Texts.First(t => t.StartsWith("line ", StringComparison.Ordinal));
        Assert.StartsWith("line 31" + ListDemoManager.LogSeparator + "line 30" + ListDemoManager.LogSeparator, pane);
        Assert.EndsWith("line 2" + ListDemoManager.LogSeparator, pane);
        Assert.DoesNotContain("line 1" + ListDemoManager.LogSeparator, pane);
    }

    /// <summary>
    /// The row width is half the screen width (1080 gives 540, 720 gives 360) and the row height
    /// scales with the screen height (147 of 1920, 98 of 1280). The top of the first row does not
    /// scale by that ratio, since 433 times 1.5 is not 642, so it is given for each case.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 147, 642)]
    [InlineData(720, 1280, 360, 98, 433)]
    public void Rows_follow_the_screen_size(int width, int height, int buttonWith, int buttonHeight, int firstTop)
    {
        using var rig = new ConsoleRig(screen: new ScreenState(new DeviceProfile(width, height)));
        var layout = rig.Console.LastLayout;

        Assert.Equal((buttonWith, buttonHeight), (rig.Console.buttonWith, rig.Console.buttonHeight));
        Assert.Equal(new RectF(0, firstTop, buttonWith, buttonHeight), layout[0].Rect);
        Assert.Equal("跳转抖音", layout[0].Label);
        // Rows sit at a fixed pitch of one row height plus a gap of 10, so 157 on the 1080 by 1920
        // screen. The purchase row test relies on that number.
        for (var i = 1; i < layout.Count; i++) Assert.Equal(layout[i - 1].Rect.Y + buttonHeight + 10, layout[i].Rect.Y);
        // The scroll height is measured from the top of the last row, not from its bottom, so a
        // row added at the end of the column changes this value and the label checked below.
        Assert.Equal((int)layout[^1].Rect.Y + 100, rig.Console.totalScrollHeight);
        Assert.Equal("shareToLine", layout[^1].Label);
    }

    /// <summary>
    /// The catalogue is set by hand here, without a fetch, to show that the rows depend on the list
    /// alone. The positions are taken before the list is set, and the pass after it rebuilds the
    /// layout.
    /// </summary>
    [Fact]
    public void Two_fetched_items_put_two_purchase_rows_after_the_fetch_and_move_every_later_row_down_two_rows()
    {
        using var rig = new ConsoleRig();
        rig.SignIn();
        var before = rig.Row("fetchUnconsumeItems");
        var last = rig.Console.LastLayout[^1].Rect;
        rig.Console.OrvixSDKPaymentItemDetails =
        [
            new OrvixSDKPaymentItemDetails("1001", "60 星晶", 600, "CNY", "¥6.00", PaymentItemType.PaymentItemTypeConsumable),
            new OrvixSDKPaymentItemDetails("1002", "300 星晶", 3000, "CNY", "¥30.00", PaymentItemType.PaymentItemTypeConsumable),
        ];
        rig.Shell.Step();

        var labels = rig.Console.LastLayout.Select(r => r.Label).ToList();
        var fetch = labels.IndexOf("fetchItemDetails");
        Assert.Equal(["fetchItemDetails", "buy itemId:1001", "buy itemId:1002", "fetchUnconsumeItems"], labels.Skip(fetch).Take(4));
        // Two new rows at a pitch of 157 push everything below the fetch row down by 314. The last
        // row is checked as well, so the shift must hold to the end of the column.
        Assert.Equal(before.Y + 2 * 157, rig.Row("fetchUnconsumeItems").Y);
        Assert.Equal(last.Y + 2 * 157, rig.Console.LastLayout[^1].Rect.Y);

        rig.Console.logs.Clear();
        rig.Press("buy itemId:1002");
        rig.StandIn.Until(() => rig.Console.logs.Any(l => l.StartsWith("payment have submit success", StringComparison.Ordinal)));

        Assert.Equal("call startPayment with 1002 ", rig.Console.logs[0]);
        // The line is split at blanks and read from its end: the last word is a tick count and the
        // one before it the item ID. Words added in front do not matter, but anything appended
        // would break both checks.
        var submitted = rig.Console.logs.First(l => l.StartsWith("payment have submit success", StringComparison.Ordinal)).Split(' ');
        Assert.Equal("1002", submitted[^2]);
        // The ticks must be local time, as DateTime.Now gives it, and lie within the last five
        // minutes.
        Assert.InRange(long.Parse(submitted[^1], System.Globalization.CultureInfo.InvariantCulture), DateTime.Now.AddMinutes(-5).Ticks, DateTime.Now.Ticks);
    }

    [Fact]
    public void Under_the_open_payment_sheet_the_console_is_drawn_behind_it_and_takes_no_press()
    {
        // The sheet stays open: the script would answer it only after ten minutes.
        using var rig = new ConsoleRig("{\"delaySeconds\":600}");
        rig.SignIn();
        rig.Console.OrvixSDKPaymentItemDetails =
            [new OrvixSDKPaymentItemDetails("1001", "60 星晶", 600, "CNY", "¥6.00", PaymentItemType.PaymentItemTypeConsumable)];
        rig.Shell.Step();
        rig.Press("buy itemId:1001");
        Assert.Contains("PaymentSheet", rig.StandIn.Sdk.OpenScreens);

        var row = rig.ScrollTo("fetchItemDetails");
        rig.Console.logs.Clear();
        rig.ClearCalls();
        // The click goes to a point inside the row, 20 from its left edge and halfway down, after
        // ScrollTo has brought the row into view. A miss because the row was off screen would
        // prove nothing.
        rig.Click(new Vector2(row.X + 20, row.Y + row.Height / 2));
        rig.Settle(8);
        // A press that got through would log "call fetchItemDetails" at once, so an empty log
        // after eight settling passes shows that the console ignored the click.
        Assert.Empty(rig.Console.logs);
        Assert.DoesNotContain("fetchItemDetails", rig.JavaMethods);

        var texts = rig.Shell.World.Draw.Texts.ToList();
        // Texts are recorded in drawing order and later ones cover earlier ones, so a smaller
        // index means the row lies behind the sheet. The joined list is the failure message.
        Assert.True(texts.IndexOf("fetchItemDetails") < texts.IndexOf("确认支付"), string.Join(" | ", texts));
    }

    [Fact]
    public void The_purchase_rows_follow_the_catalogue_the_fetch_brought()
    {
        using var rig = new ConsoleRig();
        rig.SignIn();
        rig.Press("fetchItemDetails");
        rig.Shell.Step();

        var catalogue = rig.Console.OrvixSDKPaymentItemDetails!;
        Assert.NotEmpty(catalogue);
        Assert.Equal(catalogue.Select(i => "buy itemId:" + i.itemID), rig.Console.LastLayout.Select(r => r.Label).Where(l => l.StartsWith("buy itemId:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each entry gives the field label, the typed text, the row to press and the first log line
    /// expected. The texts cover words, a fraction, an exponent, a letter prefix and 99999999999,
    /// which is all digits but exceeds the 32-bit maximum of 2147483647 and must be refused in the
    /// same way.
    /// </summary>
    public static TheoryData<string, string, string, string> ParseFailures => new()
    {
        { "充值金额", "一百", "realNameRecharge", "call realNameRecharge" },
        { "充值金额", "12.5", "fetchPaidAmount", "call fetchPaidAmount" },
        { "账号类型：", "wechat", "bind accounts", "call bind accounts" },
        { "页码：", "99999999999", "fetch ranking list", "fetch ranking list" },
        { "数量：", "1e3", "fetch ranking list", "fetch ranking list" },
        { "version：", "v2", "save cloud cache", "save cloud cache" },
    };

    [Theory]
    [MemberData(nameof(ParseFailures))]
    public void A_field_that_does_not_parse_ends_the_press_after_its_first_line_with_one_error_line(string field, string typed, string row, string firstLine)
    {
        using var rig = new ConsoleRig();
        rig.SignIn();
        // The label 充值金额 occurs more than once in the column, so the index picks the field: 1 for
        // fetchPaidAmount, 0 for the other rows.
        rig.Type(field, typed, field == "充值金额" && row == "fetchPaidAmount" ? 1 : 0);
        rig.Console.logs.Clear();
        rig.ClearCalls();
        var errors = rig.Shell.Log.Errors.Count;

        rig.Press(row);

        Assert.Equal(firstLine, rig.Console.logs[0]);
        Assert.StartsWith($"press \"{row}\" failed: ", rig.Console.logs[1]);
        Assert.Contains("is not a whole number", rig.Console.logs[1]);
        // Exactly two lines: the row logs its name before it parses, and the parse error then ends
        // the press, so nothing after the parse may run.
        Assert.Equal(2, rig.Console.logs.Count);
        Assert.Equal(errors + 1, rig.Shell.Log.Errors.Count);
        // These are the Java methods that the ranking, cloud and paid amount rows call when their
        // fields parse; none may be reached with a bad value.
        Assert.DoesNotContain(rig.JavaMethods, m => m is "fetchRanking" or "saveCloudFile" or "fetchPaidAmountMonthly");
    }

    [Fact]
    public void A_bridge_call_that_raises_ends_the_press_with_one_error_line_and_the_screen_keeps_drawing()
    {
        using var rig = new ConsoleRig("{\"delaySeconds\":0,\"fail\":{\"getDeviceInfo\":\"exception\"}}");
        rig.Console.logs.Clear();
        var errors = rig.Shell.Log.Errors.Count;

        rig.Press("设备信息");
        rig.Press("获取在线时长");

        // One line per press: getDeviceInfo raises before its row has logged anything, so the
        // failure line comes first, and the second press works as usual.
        Assert.Equal(2, rig.Console.logs.Count);
        Assert.StartsWith("press \"设备信息\" failed: ", rig.Console.logs[0]);
        Assert.StartsWith("onLinetime：", rig.Console.logs[1]);
        Assert.Equal(errors + 1, rig.Shell.Log.Errors.Count);
        Assert.Contains("获取在线时长", rig.Shell.World.Draw.Texts);
        Assert.Contains("player packages:\n", rig.Shell.World.Draw.Texts);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public void Device_information_that_is_not_a_json_object_fails_the_press_after_its_first_line(string info)
    {
        using var rig = new ConsoleRig();
        // The replacement is registered after the rig has been built, so the console's call
        // reaches this lambda. The signature means no arguments and a Java String as the result.
        JavaRuntime.Current.Register(new JavaClassDefinition(BuildSettings.Current.JavaPluginClass).StaticMethod("getDeviceInfo", "()Ljava/lang/String;", _ => info));
        rig.Console.logs.Clear();

        rig.Press("设备信息");

        // Text that is not JSON and a valid JSON array end with the same message; the raw answer
        // is logged before it is parsed, so it stays visible.
        Assert.Equal(["jsonString:" + info, "press \"设备信息\" failed: the device information is not a JSON object"], rig.Console.logs);
    }

    [Fact]
    public void Typed_text_keeps_chinese_and_reaches_the_bridge()
    {
        using var rig = new ConsoleRig();
        // The ID number ends in the letter X, so it has to travel as text. Single also fails the
        // test if the press calls the bridge twice.
        rig.SignIn();
        rig.Type("姓名：", "风暴精灵");
        rig.Type("身份证：", "11010519491231002X");
        rig.ClearCalls();

        rig.Press("verifyIdCard");

        Assert.Equal("风暴精灵", rig.Console.name);
        var call = JavaRuntime.Current.Calls.Single(c => c.Member == "realnameAuthentication");
        Assert.Equal("风暴精灵", call.Args[0]);
        Assert.Equal("11010519491231002X", call.Args[1]);
    }

    [Fact]
    public void Presses_that_clear_their_fields_clear_them()
    {
        using var rig = new ConsoleRig();
        (rig.Console.phoneNum, rig.Console.authCode, rig.Console.password, rig.Console.inviteCode, rig.Console.language) = ("138", "1234", "pw", "SK1", "en");

        rig.Press("loginWithMobile");
        Assert.Equal(("", ""), (rig.Console.phoneNum, rig.Console.authCode));
        (rig.Console.authCode, rig.Console.email) = ("1234", "a@b.example");
        rig.Press("loginWithEmail");
        rig.Press("uploadInviteCode");
        rig.Press("setLanguage");

        Assert.Equal(("", "", "", ""), (rig.Console.password, rig.Console.authCode, rig.Console.inviteCode, rig.Console.language));
        Assert.Equal("a@b.example", rig.Console.email);
    }

    [Fact]
    public void The_log_pane_scrolls_with_the_wheel_and_by_touch_and_the_column_by_touch_below_it()
    {
        using var rig = new ConsoleRig();
        for (var i = 0; i < 30; i++) rig.Console.logs.Add("一行很长的日志，用来填满日志区，看它能否滚动到最旧的一行 " + i);
        rig.Shell.Step();
        var input = rig.Shell.World.Input;

        // Two wheel notches move the pane by 240, so one notch is 120. The drag that follows adds
        // its own 100 to reach 340.
        input.Script(s => { s.MovePointer(new Vector2(500, 200)); s.AddWheel(-2); });
        rig.Shell.Step(2);
        Assert.Equal(240, rig.Console.logScrollPosition.Y);

        // A finger dragged up over the log pane, then over the column (screen y grows downwards).
        Drag(new Vector2(500, 300), new Vector2(500, 200));
        Assert.Equal(340, rig.Console.logScrollPosition.Y);
        // This drag starts at y 1500, below the log pane, so the column moves by the 200 dragged
        // and the pane keeps its 340.
        Drag(new Vector2(500, 1500), new Vector2(500, 1300));
        Assert.Equal(200, rig.Console.btnScrollPosition.Y);
        Assert.Equal(340, rig.Console.logScrollPosition.Y);

        void Drag(Vector2 from, Vector2 to)
        {
            // Each lambda is the input of one pass: press at the start, move while held, release.
            // The three steps play all of them; with fewer, the finger would still be down for the
            // next drag.
            input.Script(s => { s.MovePointer(from); s.SetPointerDown(true); }, s => s.MovePointer(to), s => s.SetPointerDown(false));
            rig.Shell.Step(3);
        }
    }

    [Fact]
    public void The_full_log_pane_scrolls_far_enough_to_show_its_oldest_line()
    {
        using var rig = new ConsoleRig();
        // Each entry wraps to two lines and has its separator: 90 lines, more than the pane's 2000 px.
        for (var i = 0; i < 30; i++) rig.Console.logs.Add("fetchInviteeList success:受邀者[{\"accountID\":\"u635816\",\"nickName\":\"霜行者100\",\"level\":39}] " + i);
        // The offset is far beyond any content, so the pass has to clamp it to the end of the
        // scroll range.
        rig.Console.logScrollPosition = new Vector2(0, 1_000_000);
        rig.Shell.Step();

        // The visible pane is 480 high. A content height fixed at 2000 would stop at 1520, so a
        // larger offset shows that the height follows the text.
        Assert.True(rig.Console.logScrollPosition.Y > 2000 - 480, $"scrolled only {rig.Console.logScrollPosition.Y}");
        // Among the labels that begin inside the pane, the lowest bottom edge must lie between 300
        // and 480: the text ends within view, neither cut off below nor scrolled away.
        var oldest = rig.Shell.World.Draw.Commands.Where(c => c.Tag == "Gui.Label" && c.Bounds.Y < 480).Max(c => c.Bounds.YMax);
        Assert.InRange(oldest, 300, 480);
    }

    [Fact]
    public void A_console_not_in_front_draws_nothing_and_says_so()
    {
        using var rig = new ConsoleRig();
        // The flag is static, not part of one console, so it is set once the rig is up and read by
        // the next pass.
        ListDemoManager.onFront = false;
        rig.Shell.Step();

        Assert.Contains("no on front return", rig.Shell.Log.Texts);
        Assert.DoesNotContain("跳转抖音", rig.Shell.World.Draw.Texts);
    }
}
