using OrvFramework.Tests.Net.Location;

namespace OrvFramework.Tests.Screens.Account;

/// <summary>The user-information screen shows the city of a successful location lookup, asked of the real service.</summary>
public sealed class UserInfoCityTests : IDisposable
{
    private const string City = "UIUserInfo/Card/TxtCity";
    private readonly string _dir = Directory.CreateTempSubdirectory("bumo-city-screen-").FullName;
    private readonly Func<bool> _network = LocationUtil.HasNetwork;

    public void Dispose()
    {
        LocationUtil.HasNetwork = _network;
        Directory.Delete(_dir, true);
    }

    private static AccountApp LoggedOn(string database)
    {
        var app = new AccountApp(tweak: o => o.CityDatabase = database);
        app.Register("13800000021", "secret1");
        app.App.StepSeconds(1.5);
        app.Ui.Open<UIMainForm>(UIFormId.UIMain);
        return app;
    }

    [Fact]
    public void The_screen_shows_the_city_once_found_and_nothing_while_the_lookup_fails_without_holding_the_screen()
    {
        using var app = LoggedOn(TestCities.Write(_dir));
        var d = app.App.Driver;

        // No network: the screen works as ever (the contact ways come), the city stays empty after the bounded wait.
        LocationUtil.HasNetwork = () => false;
        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        Assert.True(d.StepUntil(() => d.Text("UIUserInfo/Card/TxtMobile") != "…", 10), app.App.LogText);
        Assert.True(d.StepUntil(() => LocationUtil.Instance.LastFailure == LocationUtil.NoNetworkFailure, 20), app.App.LogText);
        Assert.Equal("", d.Text(City));

        // Back online, the next visit looks up again and shows the city.
        LocationUtil.HasNetwork = () => true;
        d.Click("UIUserInfo/BtnClose");
        app.Ui.WaitClosed(UIFormId.UIUserInfo);
        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        Assert.True(d.StepUntil(() => d.Text(City) == UIUserInfoForm.CityPrefix + TestCities.Loopback, 10), app.App.LogText);
    }

    [Fact]
    public void A_service_without_a_city_database_leaves_the_city_empty()
    {
        using var app = LoggedOn("");
        var d = app.App.Driver;
        app.Ui.Open<UIUserInfoForm>(UIFormId.UIUserInfo);
        Assert.True(d.StepUntil(() => LocationUtil.Instance.LastFailure == LocationUtil.NotFoundFailure, 10), app.App.LogText);
        Assert.Equal("", d.Text(City));
        Assert.Equal("unknown", LocationUtil.TheCurrentCity);
    }
}
