using System.Globalization;
using Stormkins.DeviceSdk.Screens;

namespace Stormkins.DeviceSdk.Backend;

/// <summary>
/// Opens the account service's own screens (guide page, login view, account centre, real-name form) and
/// turns what the player does on them into the service's work and the UI events the game hears.
/// </summary>
internal sealed class AccountScreens
{
    private static readonly string[] SampleNames = ["张明远", "李思雨", "王子航", "陈若溪"];

    private readonly NativeSdkStandIn _sdk;
    private readonly AccountService _accounts;

    public AccountScreens(NativeSdkStandIn sdk, AccountService accounts)
    {
        _sdk = sdk;
        _accounts = accounts;
    }

    // The phone's own number and the player's address, as the login view offers them.
    private string Phone => "138" + (Math.Abs(StableHash(_sdk.State.DeviceId)) % 100_000_000).ToString("D8", CultureInfo.InvariantCulture);
    private string Email => "player" + _sdk.State.DeviceId[^4..] + "@stormkins.example";

    public void GuidePage() => _sdk.Screens.Open<GuidePage>(p =>
    {
        p.Agreed = () =>
        {
            _sdk.State.GuideAgreed = true;
            _sdk.Save();
            _sdk.SendUiEvent("GuidAgree");
        };
        p.Left = () => _sdk.SendUiEvent("Error");
    });

    public void Login(LoginView.Purpose purpose = LoginView.Purpose.Login) => _sdk.Screens.Open(LoginSetup(purpose));

    public bool LoginOpen => _sdk.Screens.OpenOf<LoginView>().Any();

    public void RealName() => _sdk.Screens.Open<RealNameForm>(RealNameSetup);

    public void AccountCentre() => _sdk.Screens.Open<AccountCentre>(CentreSetup);

    private Action<LoginView> LoginSetup(LoginView.Purpose purpose) => v =>
    {
        v.Binding = purpose;
        v.Phone = Phone;
        v.Email = Email;
        v.SendCodeTo = (target, phone) => _accounts.SendCode(target, phone, null, null) ? _accounts.CodeFor(target) : null;
        v.Submitted = email => SubmitLogin(purpose, email);
        v.VisitorChosen = () => _accounts.FinishUiLogin(_accounts.SignIn(AccountService.Visitor, "visitor-" + _sdk.State.DeviceId, null));
    };

    private string? SubmitLogin(LoginView.Purpose purpose, bool email)
    {
        var kind = email ? AccountService.Email : AccountService.Mobile;
        var id = email ? Email.ToLowerInvariant() : Phone;
        if (purpose != LoginView.Purpose.Login)
        {
            if (_accounts.LinkNow(kind, id) is { } error) return error.ClientMessage ?? "绑定失败";
            _sdk.SendUiEvent("LinkSuccessful");
            return null;
        }
        var account = _accounts.SignIn(kind, id, a =>
        {
            if (email) a.Email = Email;
            else a.Phone = Phone;
        });
        _accounts.FinishUiLogin(account);
        return null;
    }

    private void RealNameSetup(RealNameForm form)
    {
        var random = _sdk.Random;
        form.RealName = SampleNames[random.Next(SampleNames.Length)];
        var birthday = new DateTime(1990 + random.Next(0, 10), 1 + random.Next(0, 12), 1 + random.Next(0, 28));
        // The script can make the sample identity a minor's, of that age today.
        if (_sdk.Script?.RealNameAge is { } age) birthday = _sdk.Clock.GetLocalNow().Date.AddYears(-age);
        form.IdNumber = IdCard.Make(random, birthday);
        form.Submitted = (name, number) =>
        {
            if (_accounts.Verify(name, number) is { } error) return error.ClientMessage ?? "认证失败";
            _accounts.CheckPlayTime();
            return null;
        };
    }

    private void CentreSetup(AccountCentre centre)
    {
        centre.Account = _sdk.State.Current is { } a
            ? new AccountCentre.Summary(a.NickName, a.AccountId, a.Phone is { } p ? ContactAddress.Mask(p) : null,
                a.Email is { } e ? ContactAddress.Mask(e) : null, a.RealNameStatus == 2, KindName(a.Kind))
            : null;
        centre.Chosen = choice =>
        {
            switch (choice)
            {
                case Screens.AccountCentre.Choice.BindPhone:
                    _sdk.Screens.OpenNow(LoginSetup(LoginView.Purpose.BindPhone));
                    break;
                case Screens.AccountCentre.Choice.BindEmail:
                    _sdk.Screens.OpenNow(LoginSetup(LoginView.Purpose.BindEmail));
                    break;
                case Screens.AccountCentre.Choice.VerifyRealName:
                    _sdk.Screens.OpenNow<RealNameForm>(RealNameSetup);
                    break;
                case Screens.AccountCentre.Choice.Logout:
                    _accounts.LogoutNow();
                    _sdk.SendUiEvent("Logout");
                    break;
                case Screens.AccountCentre.Choice.SwitchAccount:
                    // The old account is logged out first, and the game hears of it.
                    _accounts.LogoutNow();
                    _sdk.SendUiEvent("Logout");
                    _sdk.Screens.OpenNow(LoginSetup(LoginView.Purpose.Login));
                    break;
            }
        };
    }

    private static string KindName(int kind) => kind switch
    {
        AccountService.Device => "设备",
        AccountService.Mobile => "手机号",
        AccountService.Email => "邮箱",
        AccountService.Visitor => "游客",
        _ => "-",
    };

    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h == int.MinValue ? 0 : h;
    }
}
